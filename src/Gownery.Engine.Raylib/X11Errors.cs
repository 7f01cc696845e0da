using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Takes the X server's error reports instead of Xlib's default handler, which prints the error
/// and exits the process on the spot: with no window manager, closing the window destroys it
/// under the game, and the next buffer swap failed that way, before anything was saved. An error
/// about a window or drawable that is gone ends the frame loop like a close request.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private static volatile bool s_WindowGone;
    private static volatile int s_Errors;
    private static byte s_LastCode, s_LastRequest;

    /// <summary>True once the X server reported the window (or what is drawn into it) gone.</summary>
    public static bool WindowGone => s_WindowGone;

    public static int Errors => s_Errors;

    public static string LastError => $"X error {s_LastCode} (request {s_LastRequest})";

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = XSetErrorHandler(&OnError);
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
}
