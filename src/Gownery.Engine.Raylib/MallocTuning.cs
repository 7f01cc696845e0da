using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Makes the C heap give freed picture buffers back. Decoded pages (a few MiB each) are freed after
/// upload, but glibc raises its threshold for mapping large blocks on its own after the first such
/// free, so later buffers came from the heap and stayed resident when freed (about 16 MiB here).
/// A fixed threshold keeps every large block mapped on its own and returned when freed.
/// </summary>
internal static partial class MallocTuning
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Mallopt(MmapThreshold, 128 * 1024);
            _ = Mallopt(TrimThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
