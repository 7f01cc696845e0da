/*
 * Finds the address of a function that Raylib's library contains but does not export. Find takes
 * the library's path from the process's memory map, lets ElfSymbols read symbol values from that
 * file, and shifts the wanted value by the distance between GetWindowHandle's loaded address and
 * its value in the file. The path, once found, and the symbol values stay in static fields for
 * later calls.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Entry points of Raylib's window layer, which is linked into its library without being
/// exported: found in the library's symbol table, relative to an exported function.
/// </summary>
internal static class RaylibInternals
{
    private static Dictionary<string, ulong>? s_Symbols;
    private static string? s_Library;

    /// <summary>The address of a function of the loaded library, or null with the reason.</summary>
    public static IntPtr? Find(string name, out string why)
    {
        why = "";
        var library = s_Library ??= LoadedPath("libraylib.so");
        if (library is null || !NativeLibrary.TryLoad(library, out var handle)
            || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var exported))
        {
            why = "raylib library not found";
            return null;
        }
        // Read once and then kept, even when empty, so a new name passed to Find must also be
        // added to this list.
        s_Symbols ??= ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetX11Display", "glfwGetCurrentContext", "glfwGetX11Window");
        if (!s_Symbols.TryGetValue("GetWindowHandle", out var anchor) || !s_Symbols.TryGetValue(name, out var at))
        {
            why = "window layer symbols not found";
            return null;
        }
        // With GetWindowHandle at 0x1000 in the file and 0x7F0000001000 in memory, the load base
        // is 0x7F0000000000, so a symbol at 0x5000 lies at 0x7F0000005000.
        return exported - (nint)anchor + (nint)at;
    }

    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // The path is the last column and the first to hold a slash.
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
            // Read errors pass through Find to the caller; ButtonEventTap.Install catches them.
            var f = File.ReadAllBytes(path);
            // Anything but a 64-bit ELF file gives an empty result, which Find reports as missing
            // symbols.
            if (f.Length < 64 || f[0] != 0x7F || f[1] != 'E' || f[2] != 'L' || f[3] != 'F' || f[4] != 2) return found;
            var shoff = (long)BitConverter.ToUInt64(f, 0x28);
            int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
            for (var i = 0; i < shnum; i++)
            {
                var sh = (int)(shoff + (long)i * shentsize);
                if (BitConverter.ToUInt32(f, sh + 4) != 2) continue; // SHT_SYMTAB
                var offset = (long)BitConverter.ToUInt64(f, sh + 0x18);
                var size = (long)BitConverter.ToUInt64(f, sh + 0x20);
                // The table's link field is the index of the section holding its names.
                var link = (int)BitConverter.ToUInt32(f, sh + 0x28);
                var strtab = (long)BitConverter.ToUInt64(f, (int)(shoff + (long)link * shentsize) + 0x18);
                // Entries are 24 bytes: name offset first, value at byte 8.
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
