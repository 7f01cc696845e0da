/*
 * Checks pieces of the desktop platform one by one, without a game world: the language taken from
 * the environment, the local sign-in profile, HTTP calls that get no answer, and the data folder
 * with its permissions. Tests that touch the disk work below m_Dir, which is new for each case
 * because xUnit builds a fresh instance per case, and Dispose removes it. Services that post their
 * callbacks get a => a(), which runs them on the calling thread, so a result can be read right
 * after the call.
 */
using System.Net;
using System.Net.Sockets;
using Gownery.Game.Data;
using Gownery.Platform.Desktop;

namespace Gownery.EndToEnd.Tests;

public sealed class DesktopPlatformTests : IDisposable
{
    /// <summary>
    /// Just a path: a test that needs the folder creates it, or has the code under test create it.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "gownery-desk-" + Guid.NewGuid().ToString("N")[..12]);

    [Theory]
    [InlineData(null, null, "ko_KR.UTF-8", 0)]
    [InlineData(null, null, "ja_JP.UTF-8", 1)]
    [InlineData(null, null, "en_GB.UTF-8", 1)]
    [InlineData("ko_KR.UTF-8", null, "en_US.UTF-8", 0)]   // LC_ALL wins
    [InlineData("en_US.UTF-8", null, "ko_KR.UTF-8", 1)]
    [InlineData(null, "ko_KR", "en_US.UTF-8", 0)]         // then LC_MESSAGES
    [InlineData("C.UTF-8", null, "ko_KR.UTF-8", 0)]       // C says nothing: LANG decides
    public void The_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? lcAll, string? lcMessages, string? lang, int index)
    {
        // The lookup reads this dictionary, so the locale of the machine running the test plays no
        // part.
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var culture = DesktopDeviceFacts.LanguageFromEnvironment(n => vars.GetValueOrDefault(n));
        // Index 0 is the Korean result and 1 the result for the other languages tried here,
        // Japanese included.
        Assert.Equal(index, UserData.LanguageIndexFor(culture));
    }

    [Fact]
    public void The_sign_in_profile_is_made_once_kept_and_a_damaged_one_is_replaced()
    {
        // Each call builds a new service, as a restart would, so an equal id on the second call
        // must have come from the folder.
        static (bool Ok, string Id) SignIn(string dir)
        {
            var s = new DesktopSignInService(dir, fail: false, a => a());
            var ok = false;
            s.Authenticate(r => ok = r);
            return (ok && s.IsAuthenticated, s.PlayerId);
        }
        Directory.CreateDirectory(m_Dir);
        var first = SignIn(m_Dir);
        Assert.True(first.Ok);
        Assert.StartsWith("local-", first.Id);
        Assert.Equal(first, SignIn(m_Dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(m_Dir, "profile.json")));

        // Unreadable JSON must not block signing in: the player gets a new profile, seen by the
        // changed id.
        File.WriteAllText(Path.Combine(m_Dir, "profile.json"), "{ not json");
        var replaced = SignIn(m_Dir);
        Assert.True(replaced.Ok);
        Assert.NotEqual(first.Id, replaced.Id);

        var failing = new DesktopSignInService(m_Dir, fail: true, a => a());
        // Starts as true so that a callback that never came would fail the test as well.
        var answer = true;
        failing.Authenticate(r => answer = r);
        Assert.False(answer);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_as_a_failed_reply_not_a_hang()
    {
        // Accepts the connection and then says nothing.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, and the number can be read only once the
        // listener has started.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = listener.AcceptTcpClientAsync();
        using var http = new HttpTransport();

        // The one-second limit is what ends this call. Status stays 0 because no HTTP response
        // arrived, and the reason is carried in Error.
        var reply = await http.PostFormAsync($"http://127.0.0.1:{port}/game", [new("data", "x")], TimeSpan.FromSeconds(1));

        Assert.False(reply.Ok);
        Assert.Equal(0, reply.Status);
        Assert.Contains("no answer", reply.Error);
        (await accepted).Dispose();
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/game")]   // nothing listens
    [InlineData("not a url")]
    public async Task An_unreachable_or_bad_address_is_a_failed_reply(string url)
    {
        // Neither address may throw out of PostFormAsync: callers get a reply with Ok false and a
        // non-empty Error.
        using var http = new HttpTransport();
        var reply = await http.PostFormAsync(url, [new("data", "x")], TimeSpan.FromSeconds(5));
        Assert.False(reply.Ok);
        Assert.NotEqual("", reply.Error);
    }

    [Fact]
    public void A_data_folder_or_log_path_that_cannot_be_used_is_a_message_not_a_crash()
    {
        Directory.CreateDirectory(m_Dir);
        // A plain file sits where the data folder should be, and the log path lies below that
        // file, so neither can be created whatever rights the user has.
        var file = Path.Combine(m_Dir, "a-file");
        File.WriteAllText(file, "x");
        var folders = new Gownery.Game.Platform.AppFolders(file, m_Dir, m_Dir, Path.Combine(file, "log.txt"));

        Assert.Contains("cannot use the data folder", Gownery.App.StartupFiles.PrepareDataFolder(folders));
        var reports = new List<string>();
        // A log that cannot be opened gives null and exactly one report, so the caller can go on
        // without it.
        Assert.Null(Gownery.App.StartupFiles.OpenLog(folders.Log, reports.Add));
        Assert.Single(reports);

        // Two missing levels, so the parent has to be created too.
        var good = folders with { PrivateStorage = Path.Combine(m_Dir, "new", "data") };
        Assert.Null(Gownery.App.StartupFiles.PrepareDataFolder(good));
        Assert.True(Directory.Exists(good.PrivateStorage));
        using var log = Gownery.App.StartupFiles.OpenLog(Path.Combine(m_Dir, "state", "log.txt"), reports.Add);
        Assert.NotNull(log);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_and_the_keys_and_lock_the_game_keeps_there_are_the_players_alone()
    {
        // In octal, 0600 for files and 0700 for the folder, where the execute bit is what lets the
        // owner enter it.
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite, ownerFolder = owner | UnixFileMode.UserExecute;
        var fresh = Path.Combine(m_Dir, "fresh", "data");
        var older = Path.Combine(m_Dir, "older");
        Directory.CreateDirectory(older);
        // The older folder starts at 0755, so preparing must tighten a folder that already exists,
        // not just create new ones privately.
        File.SetUnixFileMode(older, ownerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        using var open = Gownery.Testing.Umask.Open();
        foreach (var data in new[] { fresh, older })
        {
            var folders = new Gownery.Game.Platform.AppFolders(data, m_Dir, m_Dir, Path.Combine(m_Dir, "log.txt"));
            // Comes before the lock and the keys because the fresh folder does not exist until
            // this call.
            Assert.Null(Gownery.App.StartupFiles.PrepareDataFolder(folders));
            Assert.Equal(ownerFolder, File.GetUnixFileMode(data));
            using (Gownery.App.StartupFiles.HoldDataFolder(folders, out _))
                Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(data, Gownery.App.StartupFiles.RunningLock)));
            Gownery.Platform.Desktop.Store.StoreKeys.LoadOrCreate(data);
            Gownery.App.InstallKey.LoadOrCreate(data);
            foreach (var file in new[] { Gownery.Platform.Desktop.Store.StoreKeys.FileName, "server.key" })
                Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(data, file)));
        }
    }

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try
        {
            Directory.Delete(m_Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
