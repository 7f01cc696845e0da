using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib.Audio;

/// <summary>
/// With no sound card, opening the device makes the ALSA library print a page of errors to
/// stderr. We report the silent device ourselves, so its messages are dropped.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing will print either.
        }
    }

    // The real handler is variadic; the fixed arguments come first, so ignoring the rest is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }
}
