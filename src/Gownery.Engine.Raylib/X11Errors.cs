using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Takes the X server's error reports instead of Xlib's default handler, which prints the error
/// and exits the process on the spot: with no window manager, closing the window destroys it
/// under the game, and the next buffer swap failed that way, before anything was saved. An error
/// about a window or drawable that is gone ends the frame loop like a close request. So does a
/// connection cut by the server (xkill and its kind), where Xlib's handlers exited as well.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private static volatile bool s_WindowGone, s_ConnectionLost;
    private static volatile int s_Errors;
    private static byte s_LastCode, s_LastRequest;

    /// <summary>True once the X server reported the window (or what is drawn into it) gone.</summary>
    public static bool WindowGone => s_WindowGone;

    /// <summary>True once the connection to the X server is gone: nothing more may be asked of it.</summary>
    public static bool ConnectionLost => s_ConnectionLost;

    public static int Errors => s_Errors;

    public static string LastError => s_ConnectionLost ? "the connection to the display was cut" : $"X error {s_LastCode} (request {s_LastRequest})";

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = XSetErrorHandler(&OnError);
            TakeLostConnection();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on X (Wayland without Xlib): nothing to take over.
        }
    }

    // Runs inside Xlib: it must not call back into it. It only notes what happened.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        s_LastCode = e->ErrorCode;
        s_LastRequest = e->RequestCode;
        s_Errors++;
        if (e->ErrorCode is BadWindow or BadDrawable) s_WindowGone = true;
        return 0;
    }

    // Xlib's default handler for a lost connection exits by itself, and after any handler it calls
    // the display's exit handler, exit(1) by default; when both return, Xlib goes back to its caller
    // with the display marked dead. The exit handler (Xlib 1.7 and later) is set per display, so it
    // needs the window layer's display, found like the tap hook's entry point.
    private static void TakeLostConnection()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out var setExit)
            || RaylibInternals.Find("glfwGetX11Display", out _) is not { } getDisplay) return;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
        if (display == IntPtr.Zero) return;
        _ = XSetIOErrorHandler(&OnIOError);
        ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>, IntPtr, void>)setExit)(display, &OnConnectionLost, IntPtr.Zero);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        s_ConnectionLost = true;
        s_WindowGone = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnConnectionLost(IntPtr display, IntPtr data)
    {
        s_ConnectionLost = true;
        s_WindowGone = true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
