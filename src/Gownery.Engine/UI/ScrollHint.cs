using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// Shows that a scroll view goes on: <see cref="Before"/> while content lies before the view,
/// <see cref="After"/> while content lies after it. Both may be buttons bound to <see cref="PageBack"/>
/// and <see cref="PageOn"/>, which move the view by most of its width (or height).
/// </summary>
public sealed class ScrollHint : Behaviour
{
    private const float PageShare = 0.8f;

    public ScrollView? View { get; set; }
    public SceneObject? Before { get; set; }
    public SceneObject? After { get; set; }

    protected internal override void Update()
    {
        if (View is null) return;
        // A hidden view (the tab bar under the search row) has nothing to hint at.
        var more = View.Owner.ActiveInHierarchy && View.CanScroll;
        var p = View.Movement == ScrollMovement.Horizontal ? View.Progress.X : View.Progress.Y;
        Show(Before, more && p > 0.01f);
        Show(After, more && p < 0.99f);
    }

    // Only a change is set: setting an object active again lays the panel out anew.
    private static void Show(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }

    public void PageBack() => View?.Page(-PageShare);

    public void PageOn() => View?.Page(PageShare);
}
