/*
 * Checks how saved text is written, read back, protected and located. The first two tests boot a
 * game and go through Main.m_FileIO into that game's own data directory, then look at the file on
 * disk as well. The path rules need no boot, since PathFor is static and takes the platform and
 * both paths as arguments.
 */
using Gownery.Game.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class LocalFilesTests
{
    [Fact]
    public void A_second_write_replaces_the_first_and_a_text_with_a_line_end_reads_back_to_it()
    {
        using var g = BootedGame.Boot();
        var files = Main.m_FileIO;
        Assert.Null(files.readStringFromFile("CurCostumeState"));

        // Longer than the text that follows, so any of it left behind by the second write would
        // show in the file.
        files.writeStringToFile("a much longer first text,1,2,3,4,5", "CurCostumeState");
        files.writeStringToFile("0,1", "CurCostumeState");
        Assert.Equal("0,1", files.readStringFromFile("CurCostumeState"));
        Assert.Equal("0,1" + Environment.NewLine, File.ReadAllText(Path.Combine(g.DataDir, "CurCostumeState")));

        files.writeStringToFile("top\nbottom", "CurCostumeState");
        Assert.Equal("top", files.readStringFromFile("CurCostumeState"));

        files.writeStringToFile("", "CurCostumeState");
        // After an empty text is written, the read gives null, just as it did before the first
        // write.
        Assert.Null(files.readStringFromFile("CurCostumeState"));
        Assert.Empty(Directory.GetFiles(g.DataDir, "*.tmp"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saved_files_are_the_players_alone_whatever_the_umask()
    {
        using var g = BootedGame.Boot();
        // Only the write runs inside this scope; the mode is read from the finished file
        // afterwards.
        using (Gownery.Testing.Umask.Open())
            Main.m_FileIO.writeStringToFile("0,1", "CurCostumeState");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(g.DataDir, "CurCostumeState")));
    }

    /// <summary>
    /// Android swaps the last folder of the persistent path for the name, Desktop does so with the
    /// data path, and IPhone goes up two folders and adds Documents.
    /// </summary>
    [Theory]
    [InlineData(FileIO.PlatformKind.Android, "/x/y", "/data/user/0/com.game/files", "/data/user/0/com.game/OptionState")]
    [InlineData(FileIO.PlatformKind.IPhone, "/var/app/Game.app/Data", "", "/var/app/Documents/OptionState")]
    [InlineData(FileIO.PlatformKind.Desktop, "/home/p/game/Data", "", "/home/p/game/OptionState")]
    public void The_phone_path_rules(FileIO.PlatformKind kind, string dataPath, string persistentPath, string expected) =>
        Assert.Equal(expected, FileIO.PathFor(kind, dataPath, persistentPath, "OptionState"));
}
