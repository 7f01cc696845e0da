using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; toggles sharing a non-zero <see cref="Group"/> act as radio
/// buttons (clicking the one that is on keeps it on). <see cref="Checkmark"/> is shown while on;
/// <see cref="OnChange"/> bindings run after every change.
/// </summary>
public sealed class Toggle : Behaviour, IPointerHandler
{
    private bool m_Value;

    public int Group { get; set; }
    public SceneObject? Checkmark { get; set; }
    public List<ClickBinding> OnChange { get; set; } = [];
    public bool IsEnabled { get; set; } = true;

    public bool Value
    {
        get => m_Value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without running the change bindings.</summary>
    public void SetSilently(bool value) => Set(value, notify: false);

    protected internal override void Awake() => Checkmark?.SetActive(m_Value);

    void IPointerHandler.OnClick()
    {
        if (!IsEnabled) return;
        if (Group != 0 && m_Value) return;
        Value = !m_Value;
    }

    private void Set(bool value, bool notify)
    {
        var changed = m_Value != value;
        m_Value = value;
        Checkmark?.SetActive(value);
        if (value && Group != 0 && Owner is not null)
            foreach (var o in World.AllObjects())
                foreach (var t in o.GetComponents<Toggle>())
                    if (!ReferenceEquals(t, this) && t.Group == Group && t.m_Value) t.Set(false, notify);
        if (changed && notify && IsActiveAndEnabled) ClickBinding.Invoke(OnChange);
    }

    protected internal override void OnCloned(Func<object?, object?> remap) => OnChange = ClickBinding.CloneList(OnChange, remap);
}
