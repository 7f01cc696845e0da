using Gownery.Engine.Core;
using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// A clickable widget. Its hit area is the widget on the same object; a click (press and release
/// over it) calls every <see cref="OnClick"/> binding in order. Hover and pressed states tint the
/// <see cref="TintTarget"/> (default: the object's first widget); pressed also sinks the object 2 units.
/// A disabled button draws in <see cref="DisabledColor"/> and reports no clicks.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    private bool m_IsEnabled = true;
    private bool m_Hover, m_Down, m_Clicking;

    /// <summary>Called for every click of every enabled button (the game plays its click sound here).</summary>
    public static event Action<Button>? AnyClicked;

    public List<ClickBinding> OnClick { get; set; } = [];
    public Widget? TintTarget { get; set; }
    public Color32 NormalColor { get; set; } = Color32.White;
    public Color32 HoverColor { get; set; } = new(0xF2, 0xF2, 0xF2);
    public Color32 PressedColor { get; set; } = new(0xD8, 0xD8, 0xD8);
    public Color32 DisabledColor { get; set; } = new(0xB8, 0xB8, 0xB8);
    public float PressDepth { get; set; } = 2;

    /// <summary>
    /// A round button (an icon in a circle): its own widget takes hits only inside the ellipse
    /// inscribed in its rectangle, so the bare corners do not catch taps meant for what is beside it.
    /// </summary>
    public bool Round { get; set; }

    /// <summary>Sound clip name played on click, or empty.</summary>
    public string ClickSound { get; set; } = "";

    public bool IsEnabled
    {
        get => m_IsEnabled;
        set
        {
            m_IsEnabled = value;
            if (!value) SetDown(false);
            ApplyTint();
        }
    }

    /// <summary>The pointer is over the button (never while it is held down elsewhere or disabled by its object).</summary>
    public bool IsHovered => m_Hover;

    /// <summary>Clicks so far (tests read it).</summary>
    public int ClickCount { get; private set; }

    public void AddBinding(Core.SceneObject target, string handler) => OnClick.Add(new ClickBinding(target, handler));

    protected internal override void Awake() => ApplyTint();

    protected internal override void OnDisable()
    {
        m_Hover = false;
        SetDown(false);
    }

    void IPointerHandler.OnHover(bool over)
    {
        m_Hover = over;
        ApplyTint();
    }

    void IPointerHandler.OnPress(bool down) => SetDown(down && m_IsEnabled);

    void IPointerHandler.OnClick() => Click();

    /// <summary>Runs a click as if the player made it (nothing happens when disabled).</summary>
    public void Click()
    {
        // A binding whose handler is named "Click" on the button's own object reaches this method
        // again through SendMessage: one click runs its bindings once.
        if (!m_IsEnabled || !IsActiveAndEnabled || m_Clicking) return;
        m_Clicking = true;
        try
        {
            ClickCount++;
            if (ClickSound.Length > 0) World.Resources.PlaySound(ClickSound);
            AnyClicked?.Invoke(this);
            ClickBinding.Invoke(OnClick);
        }
        finally
        {
            m_Clicking = false;
        }
    }

    private void SetDown(bool down)
    {
        if (m_Down == down) { ApplyTint(); return; }
        m_Down = down;
        if (Owner is not null) Owner.m_Nudge = down ? new Vector2(0, -PressDepth) : Vector2.Zero;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TintTarget ?? Owner?.GetComponent<Widget>();
        if (target is null) return;
        target.m_Tint = !m_IsEnabled ? DisabledColor : m_Down ? PressedColor : m_Hover ? HoverColor : NormalColor;
    }

    protected internal override void OnCloned(Func<object?, object?> remap)
    {
        OnClick = ClickBinding.CloneList(OnClick, remap);
        m_Hover = m_Down = false;
    }
}
