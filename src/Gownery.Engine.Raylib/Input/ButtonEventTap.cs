using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Gownery.Engine.Raylib.Input;

/// <summary>
/// Counts presses of the left button as the window system reports them. Raylib only keeps the
/// button's state at each frame, so a press and release that both arrive between two frames (a
/// quick tap on a touchpad) leave no trace there. Raylib's window layer is linked into its library
/// without exported entry points, so the callback setter is found in the library's symbol table;
/// Raylib's own callback keeps running after ours. Where that fails, taps are counted as before.
/// </summary>
internal static unsafe class ButtonEventTap
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_Previous;
    private static int s_Presses;
    private static bool s_Installed;

    /// <summary>Left-button presses seen since the window opened.</summary>
    public static int Presses => Volatile.Read(ref s_Presses);

    public static bool Installed => s_Installed;

    /// <summary>Hooks the window's button callback once the window is open; false (logged) when it cannot.</summary>
    public static bool Install()
    {
        if (s_Installed) return true;
        try
        {
            var library = LoadedPath("libraylib.so");
            if (library is null || !NativeLibrary.TryLoad(library, out var handle)
                || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var exported)) return Fail("raylib library not found");
            var symbols = ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols.Count < 2) return Fail("window layer symbols not found");
            var setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(exported - (nint)symbols["GetWindowHandle"] + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = Raylib_cs.Raylib.GetWindowHandle();
            if (window == null) return Fail("no window");
            var previous = setter((IntPtr)window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            s_Previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            s_Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return Fail(e.Message);
        }
    }

    private static bool Fail(string why)
    {
        BackendLog.Write($"quick taps may be missed: {why}");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) Interlocked.Increment(ref s_Presses);
        if (s_Previous != null) s_Previous(window, button, action, mods);
    }

    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && line.EndsWith(fileName, StringComparison.Ordinal)) return line[at..];
        }
        return null;
    }

    /// <summary>Reads the values of named symbols from an ELF64 file's symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7F || f[1] != 'E' || f[2] != 'L' || f[3] != 'F' || f[4] != 2) return found;
            var shoff = (long)BitConverter.ToUInt64(f, 0x28);
            int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
            for (var i = 0; i < shnum; i++)
            {
                var sh = (int)(shoff + (long)i * shentsize);
                if (BitConverter.ToUInt32(f, sh + 4) != 2) continue; // SHT_SYMTAB
                var offset = (long)BitConverter.ToUInt64(f, sh + 0x18);
                var size = (long)BitConverter.ToUInt64(f, sh + 0x20);
                var link = (int)BitConverter.ToUInt32(f, sh + 0x28);
                var strtab = (long)BitConverter.ToUInt64(f, (int)(shoff + (long)link * shentsize) + 0x18);
                for (var s = offset; s + 24 <= offset + size; s += 24)
                {
                    var nameAt = strtab + BitConverter.ToUInt32(f, (int)s);
                    var end = Array.IndexOf(f, (byte)0, (int)nameAt);
                    if (end < 0) continue;
                    var name = Encoding.ASCII.GetString(f, (int)nameAt, end - (int)nameAt);
                    if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(f, (int)s + 8);
                }
            }
            return found;
        }
    }
}
