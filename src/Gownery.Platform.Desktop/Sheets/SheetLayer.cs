using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Platform.Desktop.Sheets;

/// <summary>
/// A modal layer the desktop platform draws over the whole game (the store sheet, an ad, the
/// share sheet): its own root object with a panel above every window, a dim that swallows the
/// pointer, and, while open, the keyboard held away from the game. The widgets are built on the
/// first open, in the world of the caller (the frame thread's), and again if that world changes.
/// </summary>
public abstract class SheetLayer
{
    private const double OpenSeconds = 0.15;
    private readonly int m_Sort;
    private SceneObject? m_Root;
    private Panel? m_Panel;
    private SceneObject? m_Card;
    private World? m_World;
    private double m_Opening;

    protected SheetLayer(int sort) => m_Sort = sort;

    public bool IsOpen { get; private set; }

    /// <summary>The root of the layer's widgets; its origin is the screen centre.</summary>
    protected SceneObject Root => m_Root!;

    protected World World => m_World!;

    /// <summary>
    /// Whether the keyboard is kept from everything while open. A sheet with a text field of its
    /// own lets the keys through to the focused field; the dim still keeps the pointer off the game.
    /// </summary>
    protected virtual bool HoldsKeyboard => true;

    /// <summary>Colour of the dim over the game.</summary>
    protected virtual Color32 DimColour => new(0x4A, 0x3B, 0x52, 0x8C);

    /// <summary>Builds the widgets below <paramref name="root"/>; returns the object that scales in when the layer opens.</summary>
    protected abstract SceneObject Build(SceneObject root);

    /// <summary>Every frame while open, after the keys of the frame.</summary>
    protected virtual void Tick(double seconds) { }

    /// <summary>A key pressed while open; the game never sees it.</summary>
    protected virtual void OnKey(EngineKey key) { }

    /// <summary>Runs a callback and forgets it, so a second press of the same button does nothing.</summary>
    protected static void RunOnce(ref Action? action)
    {
        var a = action;
        action = null;
        a?.Invoke();
    }

    protected void Open()
    {
        var world = Engine.Core.World.Current;
        if (m_Root is null || m_Root.IsDestroying || !ReferenceEquals(m_World, world)) Create(world);
        if (IsOpen) return;
        IsOpen = true;
        m_Opening = 0;
        Animate();
        m_Root!.SetActive(true);
        if (HoldsKeyboard) world.Input.HoldKeys();
        world.Ui.Focus(null);
    }

    protected void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        m_Root!.SetActive(false);
        // The keys of this frame were the layer's: the game has the keyboard again from the next frame.
        var world = m_World!;
        if (HoldsKeyboard) world.Queue.Post(world.Input.ReleaseKeys);
    }

    private void Create(World world)
    {
        m_World = world;
        using var _ = world.Enter();
        m_Root = new SceneObject(GetType().Name);
        m_Root.SetActive(false);
        m_Panel = m_Root.AddComponent<Panel>();
        m_Panel.Sort = m_Sort;
        m_Root.AddComponent<Driver>().Layer = this;
        var dim = SheetKit.Box(m_Root, "Dim", "ui_white", new Vector2(720, 1280), Vector2.Zero, 0, DimColour);
        dim.BlockInput = true;
        m_Card = Build(m_Root);
    }

    private void Step()
    {
        if (!IsOpen) return;
        foreach (var key in World.Input.Frame.KeysPressed.ToArray())
        {
            OnKey(key);
            if (!IsOpen) return;
        }
        if (m_Opening < OpenSeconds)
        {
            m_Opening += World.Time.Delta;
            Animate();
        }
        Tick(World.Time.Delta);
    }

    // Opens with a short scale-and-fade, like every window of the game.
    private void Animate()
    {
        var t = (float)Math.Clamp(m_Opening / OpenSeconds, 0, 1);
        var ease = 1 - (1 - t) * (1 - t);
        m_Panel!.Alpha = 0.2f + 0.8f * ease;
        if (m_Card is not null) m_Card.LocalScale = new Vector3(0.94f + 0.06f * ease, 0.94f + 0.06f * ease, 1);
    }

    /// <summary>Runs the layer's frame step; lives on the layer's root, so it runs only while the layer is open.</summary>
    private sealed class Driver : Behaviour
    {
        public SheetLayer? Layer;

        protected override void Update() => Layer?.Step();
    }
}
