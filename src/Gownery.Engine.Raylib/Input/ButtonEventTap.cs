using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib.Input;

/// <summary>
/// Counts presses of the left button as the window system reports them. Raylib only keeps the
/// button's state at each frame, so a press and release that both arrive between two frames (a
/// quick tap on a touchpad) leave no trace there. The callback setter is one of
/// <see cref="RaylibInternals"/>; Raylib's own callback keeps running after ours. Where that
/// fails, taps are counted as before.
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
            if (RaylibInternals.Find("glfwSetMouseButtonCallback", out var why) is not { } found) return Fail(why);
            var setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found;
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
}
