using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Render;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Input;

/// <summary>
/// Fills an <see cref="InputFrame"/> from Raylib's input state once per frame: the pointer, keys,
/// the characters the system input method committed, the modifiers and the editing shortcuts
/// (Ctrl+A/C/X/V, Shift+Insert, Ctrl+Insert, Shift+Delete), and the clipboard. Window keys
/// (F11, Alt+Enter) are taken here and never reach the game. A lone tap of Right Alt (where Korean
/// layouts put the Hangul key) arrives as <see cref="EngineKey.HangulToggle"/>.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, EngineKey Engine)[] KeyMap =
    [
        (KeyboardKey.Enter, EngineKey.Enter), (KeyboardKey.KpEnter, EngineKey.Enter),
        (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Backspace, EngineKey.Backspace),
        (KeyboardKey.Delete, EngineKey.Delete), (KeyboardKey.Left, EngineKey.Left),
        (KeyboardKey.Right, EngineKey.Right), (KeyboardKey.Home, EngineKey.Home),
        (KeyboardKey.End, EngineKey.End), (KeyboardKey.Tab, EngineKey.Tab),
        (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.PageUp, EngineKey.PageUp),
        (KeyboardKey.PageDown, EngineKey.PageDown),
    ];

    private static readonly (KeyboardKey Key, EngineKey Engine)[] CtrlShortcuts =
    [
        (KeyboardKey.A, EngineKey.SelectAll), (KeyboardKey.C, EngineKey.Copy),
        (KeyboardKey.X, EngineKey.Cut), (KeyboardKey.V, EngineKey.Paste),
        (KeyboardKey.Insert, EngineKey.Copy), (KeyboardKey.Y, EngineKey.Redo),
    ];

    private readonly RaylibClipboard m_Clipboard = new();
    private readonly HashSet<int> m_Pressed = [];

    // A key pressed again within the same frame (fast Backspaces) counts once per frame: the
    // extra presses wait here for the next frames, so none is lost.
    private readonly Queue<int> m_Carry = new();
    private bool m_AltTap;
    private bool m_ReleaseOwed;
    private int m_Presses;

    /// <summary>Set for the frame in which the player asked for fullscreen (F11 or Alt+Enter).</summary>
    public bool FullscreenToggled { get; private set; }

    public void Fill(InputFrame frame, Letterbox screen)
    {
        frame.Clear();
        FullscreenToggled = false;
        frame.Clipboard = m_Clipboard;

        if (Raylib_cs.Raylib.IsCursorOnScreen())
            frame.Pointer = screen.ToDesign(Raylib_cs.Raylib.GetMousePosition());
        else
            frame.Pointer = null;
        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        var presses = ButtonEventTap.Presses;
        var tapped = presses != m_Presses;
        m_Presses = presses;
        SetPointer(frame, down, pressed, released, tapped);
        frame.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();

        // The press queue holds every press since the last frame, also a tap shorter than a frame
        // (which the key states miss); modifiers count when held or pressed during the frame.
        m_Pressed.Clear();
        for (var carried = m_Carry.Count; carried > 0; carried--)
        {
            var k = m_Carry.Dequeue();
            if (!m_Pressed.Add(k)) m_Carry.Enqueue(k);
        }
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (!m_Pressed.Add(k)) m_Carry.Enqueue(k);
            // Right Alt toggles on release, and only when tapped alone, so Alt+Enter leaves the mode as it was.
            if (k == (int)KeyboardKey.RightAlt) m_AltTap = true;
            else if (k != (int)KeyboardKey.LeftAlt) m_AltTap = false;
        }
        var ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        frame.Ctrl = ctrl;
        frame.Shift = shift;

        var alt = Held(KeyboardKey.LeftAlt) || Held(KeyboardKey.RightAlt);
        var enterPressed = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);
        var swallowEnter = alt && enterPressed;
        if (Pressed(KeyboardKey.F11) || swallowEnter) FullscreenToggled = true;
        if (m_AltTap && !Down(KeyboardKey.RightAlt))
        {
            m_AltTap = false;
            frame.KeysPressed.Add(EngineKey.HangulToggle);
        }

        foreach (var (key, engine) in KeyMap)
        {
            if (swallowEnter && engine == EngineKey.Enter) continue;
            if (Pressed(key)) frame.KeysPressed.Add(engine);
        }
        if (ctrl && !alt)
            foreach (var (key, engine) in CtrlShortcuts)
                if (Pressed(key)) frame.KeysPressed.Add(engine);
        if (ctrl && !alt && Pressed(KeyboardKey.Z)) frame.KeysPressed.Add(shift ? EngineKey.Redo : EngineKey.Undo);
        if (shift && !ctrl && Pressed(KeyboardKey.Insert)) frame.KeysPressed.Add(EngineKey.Paste);
        if (shift && !ctrl && Pressed(KeyboardKey.Delete))
        {
            frame.KeysPressed.Remove(EngineKey.Delete);
            frame.KeysPressed.Add(EngineKey.Cut);
        }

        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            frame.Text.Add(c);
    }

    /// <summary>
    /// The button's state for this frame. A press whose release came before the frame began is
    /// given to the game as a press now and its release on the next frame, as a slower click would be.
    /// </summary>
    internal void SetPointer(InputFrame frame, bool down, bool pressed, bool released, bool tapped)
    {
        if (m_ReleaseOwed)
        {
            m_ReleaseOwed = false;
            frame.PointerDown = down;
            frame.PointerPressed = pressed;
            frame.PointerReleased = !down || released;
            return;
        }
        if (tapped && !down && !pressed && !released)
        {
            frame.PointerDown = frame.PointerPressed = true;
            frame.PointerReleased = false;
            m_ReleaseOwed = true;
            return;
        }
        frame.PointerDown = down;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
    }

    private static bool Down(KeyboardKey key) => Raylib_cs.Raylib.IsKeyDown(key);

    private bool Held(KeyboardKey key) => Down(key) || m_Pressed.Contains((int)key);

    private bool Pressed(KeyboardKey key) => m_Pressed.Contains((int)key) || Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key);
}
