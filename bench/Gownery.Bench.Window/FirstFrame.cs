/*
 * Measures cold starts by running this same program again as a child process, since a start can't
 * be repeated inside a running one. Measure launches the children one after another with
 * --first-frame, which leads Main to Child; Child opens the window, quits and prints one line that
 * Measure parses from the redirected output.
 */
using System.Diagnostics;
using System.Globalization;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib;

namespace Gownery.Bench.Window;

/// <summary>Starts fresh processes that open the window and report when the first frame was shown.</summary>
internal static class FirstFrame
{
    public static List<double> Measure(int runs)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(FirstFrame).Assembly.Location;
        var results = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet x.dll" the process path is the muxer: pass the dll, as ./play does.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--first-frame");
            using var p = Process.Start(psi)!;
            // Reading to the end before waiting matters: a child blocked on a full pipe would
            // never exit.
            var line = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The prefix is 15 characters long, so "first-frame-ms 412.3" parses to 412.3. Other
            // output is skipped, and a child without such a line adds no result.
            foreach (var l in line.Split('\n'))
                if (l.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                    results.Add(double.Parse(l[15..], CultureInfo.InvariantCulture));
        }
        results.Sort();
        return results;
    }

    public static int Child()
    {
        var shown = TimeSpan.Zero;
        var code = RaylibHost.Run((_, _) => new QuitAtOnce(), new HostOptions { Audio = false, FirstFrameShown = t => shown = t });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {shown.TotalMilliseconds:F1}"));
        return code;
    }

    /// <summary>
    /// Asks to quit from the start, so the host has no reason to run on.
    /// </summary>
    private sealed class QuitAtOnce : IFrameClient
    {
        public int TargetFrameRate => 30;
        public bool QuitRequested => true;
        public void Step(InputFrame input, double deltaSeconds) { }
        public void Draw() { }
        public void Shutdown() { }
    }
}
