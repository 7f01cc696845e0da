/*
 * Tests how DesktopFiles removes photos and opens their folder, using a FreedesktopTrash placed in
 * a temporary folder. The Files helper joins the two with a fixed clock, a made-up PATH and, where
 * needed, a runner that records or answers commands. Photo writes files whose content is their own
 * name, so a moved one can be recognised. Remove reports how it ended: Trashed, Deleted when no
 * trash can exist, or Failed when there is no such photo.
 */
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Files;
using Gownery.Platform.Desktop.Share;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class TrashTests : IDisposable
{
    /// <summary>
    /// A fixed local time lets the info file be compared as a whole: it is written as
    /// 2027-01-05T14:03:09, with no offset.
    /// </summary>
    private static readonly DateTime When = new(2027, 1, 5, 14, 3, 9, DateTimeKind.Local);
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "gownery-trash-" + Guid.NewGuid().ToString("N")[..12]);

    private string Pictures => Path.Combine(m_Root, "Pictures", "Gownery");
    private string TrashFolder => Path.Combine(m_Root, "data", "Trash");

    /// <summary>
    /// Creates the pictures folder but not the trash, which the code under test has to make.
    /// </summary>
    public TrashTests() => Directory.CreateDirectory(Pictures);

    private string Photo(string name)
    {
        var path = Path.Combine(Pictures, name);
        File.WriteAllText(path, name);
        return path;
    }

    /// <summary>
    /// Only /bin/xdg-open exists for these tools, so the command found is the same on every
    /// machine.
    /// </summary>
    private DesktopFiles Files(string? trash = null, Func<ShareCommand, Task<ShareRun>>? run = null) =>
        new(new FreedesktopTrash(trash ?? TrashFolder, () => When),
            new ShareTools(k => k == "PATH" ? "/bin" : null, p => p == "/bin/xdg-open", _ => true), run);

    [Fact]
    public void A_removed_photo_goes_to_the_trash_with_where_it_came_from_and_a_second_of_the_same_name_gets_its_own()
    {
        var files = Files();
        Assert.True(files.HasTrash());
        // Spaces, brackets and a percent sign are in the name because the info file must escape
        // them.
        var path = Photo("Mirabou 2027-01-05 (2) 100%.png");
        Assert.Equal(FileRemovalKind.Trashed, files.Remove(path).Kind);

        Assert.False(File.Exists(path));
        Assert.Equal("Mirabou 2027-01-05 (2) 100%.png", File.ReadAllText(Path.Combine(TrashFolder, "files", "Mirabou 2027-01-05 (2) 100%.png")));
        var info = File.ReadAllText(Path.Combine(TrashFolder, "info", "Mirabou 2027-01-05 (2) 100%.png.trashinfo"));
        // Slashes stay while the rest is percent-encoded: "(2)" becomes %282%29 and "100%" becomes
        // 100%25. The file in the trash keeps its plain name.
        var escaped = Pictures.Replace(" ", "%20") + "/Mirabou%202027-01-05%20%282%29%20100%25.png";
        Assert.Equal($"[Trash Info]\nPath={escaped}\nDeletionDate=2027-01-05T14:03:09\n", info);

        // Same path again while the first copy lies in the trash. The number goes before the
        // extension, giving "100%.2.png", and the info file takes the same name so the pair stays
        // together.
        Photo("Mirabou 2027-01-05 (2) 100%.png");
        Assert.Equal(FileRemovalKind.Trashed, files.Remove(path).Kind);
        Assert.True(File.Exists(Path.Combine(TrashFolder, "files", "Mirabou 2027-01-05 (2) 100%.2.png")));
        Assert.True(File.Exists(Path.Combine(TrashFolder, "info", "Mirabou 2027-01-05 (2) 100%.2.png.trashinfo")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(TrashFolder));
    }

    [Fact]
    public void Where_no_trash_can_be_made_the_photo_is_deleted_and_says_so_and_a_missing_photo_fails()
    {
        // The trash's place is taken by a file: no trash can exist there.
        Directory.CreateDirectory(Path.Combine(m_Root, "data"));
        File.WriteAllText(TrashFolder, "in the way");
        var files = Files();
        Assert.False(files.HasTrash());
        var path = Photo("a.png");
        // Deleted, not Trashed, tells the caller that the photo cannot be brought back.
        Assert.Equal(FileRemovalKind.Deleted, files.Remove(path).Kind);
        Assert.False(File.Exists(path));
        // The photo is already gone, so the second removal fails instead of reporting success.
        Assert.Equal(FileRemovalKind.Failed, files.Remove(path).Kind);
        Assert.Equal(FileRemovalKind.Failed, Files().Remove(Path.Combine(Pictures, "never.png")).Kind);
    }

    [Fact]
    public async Task The_folder_opens_with_xdg_open_given_as_an_argument_and_a_failure_is_false()
    {
        var ran = new List<ShareCommand>();
        var ok = Files(run: c => { ran.Add(c); return Task.FromResult(new ShareRun(true, "")); });
        Assert.True(await ok.OpenFolder(Pictures));
        Assert.Equal(new ShareCommand("/bin/xdg-open", [Pictures]).ToString(), ran.Single().ToString());
        // A command that ran but reported failure gives false, as does the next case, where no
        // tool is found.
        Assert.False(await Files(run: _ => Task.FromResult(new ShareRun(false, "code 4"))).OpenFolder(Pictures));
        var none = new DesktopFiles(new FreedesktopTrash(TrashFolder, () => When), new ShareTools(_ => "/bin", _ => false, _ => false));
        Assert.False(await none.OpenFolder(Pictures));
    }

    [Fact]
    public void The_home_trash_follows_XDG_DATA_HOME_else_the_home_folder()
    {
        Assert.Equal("/d/Trash", FreedesktopTrash.HomeTrash(k => k switch { "XDG_DATA_HOME" => "/d", "HOME" => "/h", _ => null }));
        // A relative XDG_DATA_HOME is ignored, so the path is built from HOME with .local/share.
        Assert.Equal("/h/.local/share/Trash", FreedesktopTrash.HomeTrash(k => k switch { "XDG_DATA_HOME" => "relative", "HOME" => "/h", _ => null }));
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Root, recursive: true); }
        catch (IOException) { }
    }
}
