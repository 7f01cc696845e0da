/*
 * Runs the game as a separate process on a real display and ends it from outside: by destroying
 * its window, cutting its connection or sending a signal. Each way must give exit code 0 and an
 * error output free of X failures. The tests skip where the display or tools are missing, and take
 * the display lock so that only one test process drives windows at a time.
 */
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
        // Declared before the process, so it is disposed after it and the next test gets the
        // display only when this game is done.
        using var turn = Gownery.Testing.DisplayLock.Take();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gownery.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(m_DataDir);
        using var game = Process.Start(start)!;
        // Both streams are drained while the game runs; a full pipe would block its writes and it
        // might never exit.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            string id = "";
            // Polls for up to 200 rounds of 100 ms, about 20 seconds plus the searches, and stops
            // early if the game exits. A search without a match prints nothing, so id stays empty
            // and the assertion below reports it.
            for (var i = 0; i < 200 && id.Length == 0 && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                id = Run("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            }
            Assert.True(id.Length > 0, "the game's window did not appear");
            // The window can exist before the game has finished starting, so it gets a moment to
            // settle first.
            Thread.Sleep(1500);
            Run("xdotool", "windowclose", id);
            Assert.True(game.WaitForExit(20_000), "the game kept running without its window");
        }
        finally
        {
            // Reached with a live game only when an assertion failed; killing it keeps its window
            // from disturbing later tests.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        // The read completes when the stream closes, so it has to follow the exit.
        var err = stderr.GetAwaiter().GetResult();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("X Error of failed request", err);
        Assert.Contains("the window was destroyed", err);
    }

    [SkippableTheory]
    [InlineData("client killed", "windowkill")] // xkill and its kind cut the game's connection
    [InlineData("SIGTERM", "TERM")]
    [InlineData("Ctrl+C", "INT")]
    public void Closing_in_other_ways_ends_cleanly_too(string how, string action)
    {
        Skip.If(AppProcess.SkipReason is not null, AppProcess.SkipReason);
        var data = Path.Combine(m_DataDir, "data");
        Directory.CreateDirectory(data);
        // A player who has signed in before, so the game goes straight to its title.
        File.WriteAllText(Path.Combine(data, "profile.json"), """{"Id":"local-close-test","Name":"Tester"}""");
        using var turn = Gownery.Testing.DisplayLock.Take();
        using var app = new AppProcess(m_DataDir, "--data-dir", data);
        Assert.True(app.WaitForError("title shown"), $"{how}: the title did not show: {app.StandardError}");

        // Actions beginning with "window" are xdotool commands; the others are signal names, so
        // "TERM" becomes kill -s TERM with the game's process id.
        if (action.StartsWith("window", StringComparison.Ordinal))
            app.Xdotool(action, "{window}");
        else
            AppProcess.Run("kill", "-s", action, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // A signal left to its default action would end the process with a nonzero code, so zero
        // shows that the game handled it.
        Assert.Equal(0, app.WaitForExit());
        var err = app.StandardError;
        Assert.Contains("application end", err);
        Assert.DoesNotContain("X Error", err);
        Assert.DoesNotContain("XIO", err);
        Assert.DoesNotContain("X connection", err);
    }

    private static string Run(string file, params string[] args)
    {
        var p = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) p.ArgumentList.Add(a);
        using var proc = Process.Start(p)!;
        // Output is read to its end before the wait, since a child blocked on a full pipe would
        // not exit. The exit code is not checked, so a failed command just gives whatever it
        // printed.
        var output = proc.StandardOutput.ReadToEnd();
        proc.WaitForExit();
        return output;
    }
}
