using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.Game.StockUi;

/// <summary>
/// The base of every game window. Lifecycle: Main sends InitGUI to every window at boot; the
/// first one finds the main panel by <see cref="PanelId"/> and calls <see cref="Bind"/> once, where
/// the window finds its widgets, binds its buttons and registers its answers and box actions.
/// <see cref="OpenWindow"/> shows the panel, <see cref="CloseWindow"/> hides it, and m_isVisible
/// says which; override either to fill or empty the window around the base call. Escape closes the
/// top-most open window (highest panel sort) unless <see cref="ClosesOnBack"/> is false.
/// </summary>
public abstract class GameWindow : Behaviour, IInitGUI
{
    public bool m_InitGUI;
    public bool m_isVisible;
    public SceneObject? m_MainPanel;

    /// <summary>The UI id of the window's main panel.</summary>
    protected abstract int PanelId { get; }

    /// <summary>False for what is not a closable window (the title, the dressing room, the jewel panel, the message box).</summary>
    protected internal virtual bool ClosesOnBack => true;

    /// <summary>Where this window registers the handlers of its answers.</summary>
    protected AnswerRoutes Answers => AnswerRoutes.Of(World);

    /// <summary>Where this window registers what Yes does on the boxes it owns.</summary>
    protected BoxActions Boxes => BoxActions.Of(World);

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        // A window the other code reaches through Main: one whose slot line or scene reference is missing would be found empty at its first use.
        if (InRegistry && !Main.HasSlot(this))
            throw new InvalidOperationException($"{GetType().Name}{(Owner.Source is { } at ? $" ({at})" : "")} has no registry slot on Main: its temp_ reference in main.yaml or its line in Main.CopySlots is missing");
        m_MainPanel = Require<SceneObject>(PanelId);
        Bind();
    }

    /// <summary>False for a window reached through the window that owns it (the compare view, the job popup) instead of a slot of Main.</summary>
    protected internal virtual bool InRegistry => true;

    /// <summary>Runs once, at boot: find widgets by UI id, bind buttons, register answers and box actions.</summary>
    protected abstract void Bind();

    /// <summary>
    /// The widget of kind T (or the scene object) with this UI id; a missing one stops the binding
    /// at boot with the window, the id and the kind wanted.
    /// </summary>
    protected T Require<T>(int id) where T : class => UI_IDManager.Require<T>(id, this);

    /// <summary>The list whose scroll view (with its panel) has the UI id <paramref name="list"/>, its grid and its cell template.</summary>
    protected CellList<T> RequireList<T>(int list, int grid, int template, ListEnd keep = ListEnd.Start, bool across = false) where T : PoolCell =>
        new(Require<ScrollView>(list), Require<Panel>(list), Require<Grid>(grid), Require<SceneObject>(template), keep, across);

    /// <summary>Binds the button with this UI id to one of this window's handlers (give it with nameof).</summary>
    protected void Button(int id, string handler)
    {
        if (!Owner.Handles(handler))
            throw new InvalidOperationException($"{GetType().Name}{(Owner.Source is { } at ? $" ({at})" : "")} has no handler '{handler}' for UI id {id}");
        Require<Button>(id).OnClick.Add(new ClickBinding(Owner, handler));
    }

    public virtual void OpenWindow()
    {
        m_MainPanel?.SetActive(true);
        m_isVisible = true;
    }

    public virtual void CloseWindow()
    {
        m_MainPanel?.SetActive(false);
        m_isVisible = false;
    }

    internal bool IsOpen => m_isVisible && m_MainPanel is { ActiveInHierarchy: true } && IsActiveAndEnabled;

    internal int PanelSort => m_MainPanel?.GetComponent<Panel>()?.Sort ?? 0;
}
