using System.Runtime.InteropServices;

namespace Gownery.Testing;

/// <summary>Sets the process's umask for a test and puts the old one back (files made meanwhile, anywhere, get its modes).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class Umask : IDisposable
{
    private readonly uint m_old;

    private Umask(uint mask) => m_old = umask(mask);

    /// <summary>The most open umask: whatever a file or folder is created with is what it gets.</summary>
    public static Umask Open() => new(0);

    public void Dispose() => umask(m_old);

    public static UnixFileMode ModeOf(string path) => File.GetUnixFileMode(path);

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint umask(uint mask);
}
