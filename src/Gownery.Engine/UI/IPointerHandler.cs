using Gownery.Engine.Core;
using System.Numerics;

namespace Gownery.Engine.UI;

/// <summary>
/// A behaviour that takes pointer input. The engine gives it to the top-most widget under the
/// pointer whose object (or an ancestor) has one.
/// </summary>
public interface IPointerHandler
{
    void OnHover(bool over) { }
    void OnPress(bool down) { }
    void OnClick() { }

    /// <summary>Pointer moved while pressed on this handler (sliders), in screen units.</summary>
    void OnPointerMove(Vector2 screenPos) { }
}

/// <summary>Takes drags that start on it or on anything below it, and the wheel over it.</summary>
public interface IScrollHandler
{
    void OnBeginDrag();
    void OnDrag(Vector2 screenDelta);
    void OnEndDrag();
    void OnWheel(float wheel);

    /// <summary>A press landed on the view: a view still gliding stops and says so (that press is then no tap).</summary>
    bool OnCatch() => false;
}

/// <summary>Takes keyboard text while focused.</summary>
public interface IKeyboardHandler
{
    void OnFocus(bool focused);
    void OnText(IReadOnlyList<int> codepoints, string composition);
    void OnKey(Backend.EngineKey key);
}
