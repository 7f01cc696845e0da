using Gownery.Engine.Backend;

namespace Gownery.Engine.Raylib.Input;

/// <summary>The system clipboard through the window (only usable on the window's thread).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            return Raylib_cs.Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException)
        {
            // Nothing on the clipboard, or nothing that is text.
            return "";
        }
    }

    public void SetText(string text)
    {
        if (text.Length > 0) Raylib_cs.Raylib.SetClipboardText(text);
    }
}
