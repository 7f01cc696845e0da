using Gownery.Engine.Backend;
using Gownery.Engine.Input;
using Gownery.Engine.Raylib.Render;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Input;

/// <summary>
/// Fills an <see cref="InputFrame"/> from Raylib's input state once per frame. Window keys
/// (F11, Alt+Enter) are taken here and never reach the game. Right Alt (where Korean layouts put
/// the Hangul key) switches the built-in 2-set Hangul composer on and off.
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

    private readonly HangulComposer m_Composer = new();
    private bool m_AltTap;
    private bool m_ReleaseOwed;
    private int m_Presses;

    /// <summary>True while typed letters are composed into Hangul.</summary>
    public bool HangulMode { get; set; }

    /// <summary>Set for the frame in which the player asked for fullscreen (F11 or Alt+Enter).</summary>
    public bool FullscreenToggled { get; private set; }

    public void Fill(InputFrame frame, Letterbox screen)
    {
        frame.Clear();
        FullscreenToggled = false;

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

        var alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enterPressed = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        var swallowEnter = alt && enterPressed;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || swallowEnter) FullscreenToggled = true;
        // Right Alt toggles on release, and only when tapped alone, so Alt+Enter leaves the mode as it was.
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.RightAlt)) m_AltTap = true;
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (k is not ((int)KeyboardKey.RightAlt or (int)KeyboardKey.LeftAlt)) m_AltTap = false;
        if (Raylib_cs.Raylib.IsKeyReleased(KeyboardKey.RightAlt) && m_AltTap)
        {
            m_AltTap = false;
            HangulMode = !HangulMode;
            if (!HangulMode) m_Composer.Flush();
        }

        var keys = new List<EngineKey>(4);
        foreach (var (key, engine) in KeyMap)
        {
            if (swallowEnter && engine == EngineKey.Enter) continue;
            if (Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key)) keys.Add(engine);
        }

        var chars = new List<int>(4);
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            chars.Add(c);

        if (frame.PointerPressed) m_Composer.Flush();
        Route(frame, keys, chars);
        frame.Composition = m_Composer.Composition;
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

    /// <summary>Hands keys and characters to the frame, through the composer when it is on.</summary>
    internal void Route(InputFrame frame, List<EngineKey> keys, List<int> chars)
    {
        foreach (var c in chars)
        {
            if (HangulMode && c < 0x80 && HangulComposer.IsLayoutKey((char)c))
            {
                m_Composer.Feed((char)c);
                continue;
            }
            m_Composer.Flush();
            AppendCommitted(frame);
            frame.Text.Add(c);
        }
        foreach (var k in keys)
        {
            if (k == EngineKey.Backspace && m_Composer.Backspace()) continue;
            // Space arrives as a character too; any other key ends the syllable first.
            if (k != EngineKey.Space) m_Composer.Flush();
            frame.KeysPressed.Add(k);
        }
        AppendCommitted(frame);
    }

    private void AppendCommitted(InputFrame frame)
    {
        foreach (var ch in m_Composer.TakeCommitted()) frame.Text.Add(ch);
    }
}
