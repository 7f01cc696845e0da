using System.Numerics;

namespace Gownery.Engine.Backend;

/// <summary>Keys the engine reacts to. Everything else arrives as text.</summary>
public enum EngineKey
{
    Enter,
    Escape,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    Space,
    Up,
    Down,
    PageUp,
    PageDown,

    // Editing shortcuts, mapped by the backend from its platform's keys (Ctrl+C, Shift+Insert, ...).
    Copy,
    Cut,
    Paste,
    SelectAll,

    // Ctrl+Z, and Ctrl+Y or Ctrl+Shift+Z.
    Undo,
    Redo,

    /// <summary>Switches the built-in Hangul composer on or off (Right Alt, where Korean layouts put the Hangul key).</summary>
    HangulToggle,
}

/// <summary>
/// One frame of input, already mapped to design units. The backend fills it before each
/// update; the engine routes it to the top-most widget.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in screen design units (top-left origin, y down); null when outside the window.</summary>
    public Vector2? Pointer { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>Wheel movement this frame, positive = away from the user (scroll up).</summary>
    public float Wheel { get; set; }

    /// <summary>Characters committed this frame (from the system input method or the built-in Hangul composer).</summary>
    public List<int> Text { get; } = [];

    /// <summary>Text being composed but not yet committed (shown under the caret), or empty.</summary>
    public string Composition { get; set; } = "";

    /// <summary>Keys that went down this frame (key repeat included).</summary>
    public HashSet<EngineKey> KeysPressed { get; } = [];

    /// <summary>Shift is held (extends a text selection with the caret keys and clicks).</summary>
    public bool Shift { get; set; }

    /// <summary>Ctrl is held (the caret keys move and delete by word).</summary>
    public bool Ctrl { get; set; }

    /// <summary>The window's clipboard; null keeps the engine's own.</summary>
    public IClipboard? Clipboard { get; set; }

    public void Clear()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        Text.Clear();
        KeysPressed.Clear();
    }
}
