using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gownery.Engine.Raylib;

/// <summary>
/// What the desktop knows the window by: its class (WM_CLASS, which a desktop entry's
/// StartupWMClass names; the window layer would use the title, which changes with the language)
/// and its icon (_NET_WM_ICON). Set while the window is still hidden: a window manager reads the
/// class when the window is mapped.
/// </summary>
internal static unsafe partial class WindowIdentity
{
    public static void SetClass(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (RaylibInternals.Find("glfwGetX11Display", out _) is not { } getDisplay
            || RaylibInternals.Find("glfwGetCurrentContext", out _) is not { } getContext
            || RaylibInternals.Find("glfwGetX11Window", out _) is not { } getWindow) return;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
        var context = ((delegate* unmanaged[Cdecl]<IntPtr>)getContext)();
        if (display == IntPtr.Zero || context == IntPtr.Zero) return;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)getWindow)(context);
        if (window == 0) return;
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var hint = new XClassHint { Name = text, Class = text };
            _ = XSetClassHint(display, window, &hint);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on X: the window keeps the layer's own class.
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>Sets the window's icon from PNG files of several sizes; missing or unreadable ones are left out.</summary>
    public static void SetIcon(IReadOnlyList<string> pngFiles)
    {
        var images = new List<Image>();
        try
        {
            foreach (var file in pngFiles)
            {
                if (!File.Exists(file)) continue;
                var image = Raylib_cs.Raylib.LoadImage(file);
                if (image.Width <= 0) continue;
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array)
                Raylib_cs.Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XSetClassHint(IntPtr display, nuint window, XClassHint* hint);
}
