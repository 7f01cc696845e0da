/*
 * Unpacks the built game package, makes the tree read-only and runs its launcher as a player
 * would, from an unrelated folder. Start prepares each process with its own XDG folders, and one
 * test uses it twice: for the help text, then for the game with its window. Snapshots of the tree
 * taken before and after show whether the runs changed the install. The player's folder is checked
 * last for the files that should have been written there.
 */
using Gownery.EndToEnd.Tests;

namespace Gownery.Package.Tests;

/// <summary>
/// The collection shares one BuiltPackages, so the packages are built once, and xUnit does not run
/// its classes in parallel. Folder names asked of the fixture must differ between tests, since they
/// share one parent.
/// </summary>
[Collection(PackagesCollection.Name)]
public sealed class InstalledGameTests(BuiltPackages packages)
{
    [SkippableFact]
    public void The_installed_game_reaches_its_title_with_its_server_from_a_read_only_install_started_in_another_folder()
    {
        Skip.If(packages.SkipReason is not null, packages.SkipReason);
        Skip.If(AppProcess.SkipReason is not null, AppProcess.SkipReason);
        // A machine that cannot run the test skips it above, but a build that was tried and gave
        // no package fails here with its log.
        Assert.True(packages.GameDeb is not null, $"./package failed:\n{packages.BuildLog}");
        var root = packages.Extract(packages.GameDeb, "game-root");
        foreach (var file in new[]
        {
            "usr/games/gownery", "usr/bin/gownery", "usr/lib/gownery/Gownery", "usr/lib/gownery/content/scene/main.yaml",
            "usr/share/applications/gownery.desktop", "usr/share/icons/hicolor/scalable/apps/gownery.svg",
            "usr/share/icons/hicolor/16x16/apps/gownery.png", "usr/share/icons/hicolor/512x512/apps/gownery.png",
            "usr/share/metainfo/example.gownery.Gownery.metainfo.xml", "usr/share/doc/gownery/copyright",
        })
            Assert.True(File.Exists(Path.Combine(root, file)), $"the package has no {file}");
        Assert.Contains("StartupWMClass=gownery", File.ReadAllText(Path.Combine(root, "usr/share/applications/gownery.desktop")));

        // The install is read-only, and the player is not its owner: run as root, the game runs as
        // nobody, whom the missing write bits do stop.
        InstalledTree.MakeReadOnly(root);
        // Taken after the tree is made read-only, so that change is not counted as one the game
        // made.
        var before = InstalledTree.Snapshot(root);
        var player = InstalledTree.Shared(packages.NewFolder("player"));
        var elsewhere = InstalledTree.Shared(packages.NewFolder("elsewhere"));
        // Lies under the folder Start passes as XDG_CONFIG_HOME, so the game finds these settings
        // as the player's own.
        var config = InstalledTree.Shared(Path.Combine(player, "config", "gownery"));
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"SignIn\": \"ok\" }\n");
        var launcher = Path.Combine(root, "usr/bin/gownery");

        // The help run must end by itself with code 0, and is over before the game starts in the
        // same folders.
        using (var help = Start(player, elsewhere, launcher, "--help"))
        {
            Assert.Equal(0, help.WaitForExit());
            Assert.StartsWith("Usage: gownery [options]", help.StandardOutput);
        }

        // Held to the end of the method, so that tests which also take this lock do not use the
        // display at the same time.
        using var turn = Gownery.Testing.DisplayLock.Take();
        using (var game = Start(player, elsewhere, launcher))
        {
            Assert.True(game.WaitForError("title shown", 90), $"the title did not show:\n{game.StandardError}");
            Assert.Contains("built-in server ready", game.StandardError);
            // With --sync, xdotool waits until a window of this process exists. It may print
            // several ids, one to a line, and the first is used.
            var window = AppProcess.Run("xdotool", "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            var props = AppProcess.Run("xprop", "-id", window, "WM_CLASS", "_NET_WM_ICON");
            Assert.Contains("WM_CLASS(STRING) = \"gownery\", \"gownery\"", props);
            Assert.Contains("Icon (16 x 16)", props);
            Assert.Contains("Icon (128 x 128)", props);
        }

        // Compared only after the game has been disposed, so anything it wrote on its way out
        // would be seen too.
        Assert.Equal(before, InstalledTree.Snapshot(root));
        // The working folder must stay empty: a file here would mean the game wrote to a path
        // relative to where it was started.
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        Assert.True(File.Exists(Path.Combine(player, "data", "gownery", "profile.json")), "the player's files are not in her data folder");
        Assert.True(File.Exists(Path.Combine(player, "data", "gownery", "server", "server.db")), "the built-in server's saved game is not in her data folder");
    }

    /// <summary>The launcher from another folder with the player's own XDG folders; as root, as nobody.</summary>
    private static AppProcess Start(string player, string workDir, string launcher, params string[] args)
    {
        // Either sign of root is enough. Root ignores missing write bits, so the read-only tree
        // would prove nothing without the change of user.
        var asRoot = Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";
        // As root the program is setpriv, which takes on user and group 65534, drops the extra
        // groups and then runs the launcher. The -- ends its own options, so an argument such as
        // --help reaches the launcher.
        return new AppProcess(player, asRoot ? "setpriv" : launcher,
            asRoot ? ["--reuid=65534", "--regid=65534", "--clear-groups", "--", launcher, .. args] : args,
            start =>
            {
                start.WorkingDirectory = workDir;
                start.Environment["XDG_CONFIG_HOME"] = Path.Combine(player, "config");
                start.Environment["XDG_DATA_HOME"] = Path.Combine(player, "data");
                start.Environment["XDG_STATE_HOME"] = Path.Combine(player, "state");
                start.Environment["XDG_CACHE_HOME"] = Path.Combine(player, "cache");
                start.Environment["LANG"] = "en_US.UTF-8";
                // LC_ALL would outrank the LANG set above, so one inherited from the test host
                // could change the game's language.
                start.Environment.Remove("LC_ALL");
                start.Environment.Remove("GOWNERY_COMMAND");
            });
    }
}
