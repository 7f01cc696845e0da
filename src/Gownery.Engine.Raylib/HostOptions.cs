namespace Gownery.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Smallest window (a quarter of the design frame keeps 18-unit text readable).</summary>
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;

    public string Title { get; init; } = "Mirabou's Gownery";

    /// <summary>The window's class (WM_CLASS), which the desktop entry names as StartupWMClass.</summary>
    public string WindowClass { get; init; } = "gownery";

    /// <summary>The window's icon, one PNG file per size; none keeps the desktop's default.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>A font file to use instead of asking fontconfig.</summary>
    public string? FontPath { get; init; }

    /// <summary>False keeps audio silent without opening a device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Opens the window hidden (tests that only read render targets).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Logs draw calls, frame time and glyph atlas size this often (seconds; 0 = never). Defaults to
    /// the GOWNERY_FRAME_STATS environment variable, for measuring the real game's windows.
    /// </summary>
    public double FrameStatsSeconds { get; init; } =
        double.TryParse(Environment.GetEnvironmentVariable("GOWNERY_FRAME_STATS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 0;

    /// <summary>
    /// A file to write every frame's update, draw and upload times to (benches); defaults to the
    /// GOWNERY_FRAME_TIMES environment variable, none when unset.
    /// </summary>
    public string? FrameTimesFile { get; init; } = Environment.GetEnvironmentVariable("GOWNERY_FRAME_TIMES");

    /// <summary>Time since process start at which the first frame was shown; filled by the host.</summary>
    public Action<TimeSpan>? FirstFrameShown { get; init; }
}
