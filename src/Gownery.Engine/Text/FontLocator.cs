using System.Diagnostics;

namespace Gownery.Engine.Text;

/// <summary>Finds the UI font through fontconfig: a rounded Korean face if present, else any Korean face, else Latin.</summary>
public static class FontLocator
{
    private static readonly string[] Preferred = ["NanumSquareRound", "NanumGothic"];

    /// <summary>
    /// Font files in order of preference (the first is the UI face, the next ones fill its gaps:
    /// the second Korean face, the emoji font, a symbol face); empty when fontconfig knows none
    /// (the caller logs it).
    /// </summary>
    public static List<string> Find(out bool korean)
    {
        var found = FindUiFaces(out korean);
        if (found.Count == 0) return found;
        // Emoji in colour where the system has a colour emoji font, then a face with monochrome
        // symbols, so as few characters as possible are left to the box.
        var emoji = Query("fc-match", "-f", "%{family}\n%{file}", "emoji");
        if (emoji?.Split('\n') is [var family, var file] && family.Contains("Emoji", StringComparison.OrdinalIgnoreCase)
            && File.Exists(file) && !found.Contains(file))
            found.Add(file);
        if (File.Exists(DejaVu) && !found.Contains(DejaVu)) found.Add(DejaVu);
        return found;
    }

    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static List<string> FindUiFaces(out bool korean)
    {
        korean = true;
        var found = new List<string>();
        foreach (var family in Preferred)
        {
            var match = Query("fc-match", "-f", "%{family}\n%{file}", family + ":lang=ko");
            if (match is null) continue;
            var lines = match.Split('\n');
            if (lines.Length >= 2 && lines[0].Contains(family, StringComparison.OrdinalIgnoreCase) && File.Exists(lines[1])
                && !found.Contains(lines[1]))
                found.Add(lines[1]);
        }
        if (found.Count > 0) return found;
        var anyKorean = Query("fc-list", ":lang=ko", "file")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':'))
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault(File.Exists);
        if (anyKorean is not null) return [anyKorean];
        korean = false;
        var latin = Query("fc-match", "-f", "%{file}", "sans-serif");
        if (latin is not null && File.Exists(latin) && latin.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return [latin];
        return File.Exists(DejaVu) ? [DejaVu] : [];
    }

    private static string? Query(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Output is drained before waiting, since a child blocked on a full pipe would not
            // exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(2000);
            // If the process is still running after the wait, ExitCode throws
            // InvalidOperationException, which the catch below turns into null.
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
