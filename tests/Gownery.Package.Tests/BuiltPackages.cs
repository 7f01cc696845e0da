using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gownery.Package.Tests;

/// <summary>
/// The packages, built once for the tests that share this fixture by `./package --quick` (its
/// publish is kept in artifacts/package/, so a second run only puts the packages together again).
/// </summary>
public sealed class BuiltPackages : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("gownery-packages-").FullName;

    public BuiltPackages()
    {
        SkipReason = !OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64 ? "skipped: the packages are for x64 Linux"
            : !File.Exists("/usr/bin/dpkg-deb") && !File.Exists("/usr/bin/apt-get") ? "skipped: not a Debian system (no dpkg-deb)"
            : null;
        if (SkipReason is not null) return;
        // Readable by the player the game test runs as.
        File.SetUnixFileMode(m_Folder, (UnixFileMode)0b111_101_101);
        var (code, output) = Run(Path.Combine(RepoRoot, "package"), ["--quick", "--out", Path.Combine(m_Folder, "dist")], RepoRoot, clean: true);
        BuildLog = output;
        if (code != 0) return;
        var version = Protocol.GameVersion.Text;
        GameDeb = Path.Combine(m_Folder, "dist", $"gownery_{version}_amd64.deb");
        ServerDeb = Path.Combine(m_Folder, "dist", $"gownery-server_{version}_amd64.deb");
    }

    public string? SkipReason { get; }

    public string BuildLog { get; } = "";

    public string? GameDeb { get; }

    public string? ServerDeb { get; }

    public static string RepoRoot { get; } = FindRoot();

    /// <summary>Unpacks a package into a new folder, as dpkg would install it under that root.</summary>
    public string Extract(string deb, string name)
    {
        var root = Path.Combine(m_Folder, name);
        Directory.CreateDirectory(root);
        File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        var (code, output) = Run("dpkg-deb", ["-x", deb, root], m_Folder);
        Assert.True(code == 0, $"dpkg-deb -x {deb}: {output}");
        return root;
    }

    public string NewFolder(string name)
    {
        var dir = Path.Combine(m_Folder, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs a program to its end; <paramref name="clean"/> leaves out the test host's build variables.</summary>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, string workDir, bool clean = false, double seconds = 900)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (clean)
            foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
                start.Environment.Remove(name);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{program} did not end within {seconds} s");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gownery.sln")) && File.Exists(Path.Combine(dir.FullName, "package")))
                return dir.FullName;
        throw new InvalidOperationException("no checkout with ./package above the test's folder");
    }

    public void Dispose()
    {
        // Written read-only by the game test: writable again so it can go.
        foreach (var dir in Directory.EnumerateDirectories(m_Folder, "*", SearchOption.AllDirectories).Prepend(m_Folder))
            File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.UserWrite);
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

[CollectionDefinition(Name)]
public sealed class PackagesCollection : ICollectionFixture<BuiltPackages>
{
    public const string Name = "built packages";
}
