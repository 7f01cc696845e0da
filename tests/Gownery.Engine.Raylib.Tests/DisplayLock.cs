namespace Gownery.Testing;

/// <summary>
/// One test at a time drives windows on the display: a window that opens takes the keyboard and
/// the pointer (there is no window manager to say otherwise), so test processes that open or
/// type into windows take turns through a lock file named after the display.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private readonly FileStream m_File;

    private DisplayLock(FileStream file) => m_File = file;

    public static DisplayLock Take(double seconds = 180)
    {
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), $"gownery-display{display}.lock");
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (true)
        {
            try
            {
                return new DisplayLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose() => m_File.Dispose();
}
