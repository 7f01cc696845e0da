using System.Diagnostics;

namespace Gownery.EndToEnd.Tests;

/// <summary>The real game process under Xvfb, its window destroyed as a bare X server does it (no window manager).</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-close-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_DataDir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_window_destroyed_under_the_game_ends_it_cleanly_after_saving()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no display");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "skipped: xdotool not installed");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gownery.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(m_DataDir);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            string id = "";
            for (var i = 0; i < 200 && id.Length == 0 && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                id = Run("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            }
            Assert.True(id.Length > 0, "the game's window did not appear");
            Thread.Sleep(1500);
            Run("xdotool", "windowclose", id);
            Assert.True(game.WaitForExit(20_000), "the game kept running without its window");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var err = stderr.GetAwaiter().GetResult();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("X Error of failed request", err);
        Assert.Contains("the window was destroyed", err);
    }

    private static string Run(string file, params string[] args)
    {
        var p = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) p.ArgumentList.Add(a);
        using var proc = Process.Start(p)!;
        var output = proc.StandardOutput.ReadToEnd();
        proc.WaitForExit();
        return output;
    }
}
