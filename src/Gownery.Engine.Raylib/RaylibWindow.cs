using System.Diagnostics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Audio;
using Gownery.Engine.Raylib.Input;
using Gownery.Engine.Raylib.Render;
using Raylib_cs;

namespace Gownery.Engine.Raylib;

/// <summary>
/// The one Raylib window of the process with its backends. All calls must come from the
/// thread that opened it (the GL context lives there).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly HostOptions m_Options;
    private RaylibAudioBackend? m_Audio;
    private bool m_Closed;

    private RaylibWindow(HostOptions options)
    {
        m_Options = options;
        Render = new RaylibRenderBackend(options.FontPath);
    }

    public RaylibRenderBackend Render { get; }
    public RaylibInput Input { get; } = new();
    public InputFrame Frame { get; } = new();

    /// <summary>Opened on first use, after the first frame is up: device start-up can be slow.</summary>
    public RaylibAudioBackend Audio => m_Audio ??= new RaylibAudioBackend(m_Options.Audio);

    public static RaylibWindow Open(HostOptions options)
    {
        MallocTuning.Apply();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden, so the class and icon are in place before the window manager first sees it.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (is DISPLAY set?)");
        X11Errors.Install();
        WindowIdentity.SetClass(options.WindowClass);
        WindowIdentity.SetIcon(options.IconFiles);
        if (!options.Hidden) Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        // Escape is the game's back key; only closing the window ends the game.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        ButtonEventTap.Install();
        return new RaylibWindow(options);
    }

    /// <summary>The player closed the window, or it was destroyed under the game (no window manager).</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose() || X11Errors.WindowGone;

    /// <summary>Reads input gathered since the last frame into <see cref="Frame"/>, handling window keys.</summary>
    public InputFrame PollInput()
    {
        Input.Fill(Frame, Render.Screen);
        if (Input.FullscreenToggled) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        return Frame;
    }

    /// <summary>
    /// Shows the frame and gathers new input. This replaces Raylib's EndDrawing, which would
    /// also write screenshot files into the working directory on F12.
    /// </summary>
    public void Present()
    {
        Render.Present();
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>Saves the back buffer (call before <see cref="Present"/>) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            return Raylib_cs.Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    private static readonly DateTime s_ProcessStart = ProcessStart();

    private static DateTime ProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }

    public static TimeSpan SinceProcessStart() => DateTime.Now - s_ProcessStart;

    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        m_Audio?.Dispose();
        // With the display gone, closing would only talk to a dead connection; the process ends next.
        if (X11Errors.ConnectionLost) return;
        Render.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
