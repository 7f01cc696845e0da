namespace Gownery.Engine.Backend;

/// <summary>
/// The system clipboard as text. The window backend hands its own over with each input frame;
/// without one (headless runs, tests) the engine keeps a <see cref="MemoryClipboard"/>.
/// </summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in the process only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";

    public string GetText() => m_Text;

    public void SetText(string text) => m_Text = text ?? "";
}
