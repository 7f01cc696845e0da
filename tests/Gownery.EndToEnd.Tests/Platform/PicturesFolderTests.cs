/*
 * Checks the order in which the saved-pictures folder is found: the XDG_PICTURES_DIR variable,
 * then the same key in user-dirs.dirs, then Pictures under the home. The environment and the file
 * text are passed in as lambdas, so each row describes a machine of its own.
 */
using Gownery.App;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class PicturesFolderTests
{
    [Theory]
    [InlineData("/data/pics", null, "/data/pics")]                                              // the environment first
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/mira/Bilder")]
    [InlineData(null, "# written by the desktop\nXDG_PICTURES_DIR=\"/srv/photos/\"", "/srv/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/mira/Pictures")]                 // turned off: not the home itself
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/mira/Pictures")]
    [InlineData(null, null, "/home/mira/Pictures")]
    public void Saved_pictures_go_to_the_desktop_pictures_folder(string? variable, string? userDirs, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/mira", ["XDG_PICTURES_DIR"] = variable };
        // Text comes back for this one path only, so the rows with a file also need .config under
        // HOME to be searched.
        var folders = XdgFolders.Resolve(null, k => env.GetValueOrDefault(k),
            path => path == "/home/mira/.config/user-dirs.dirs" ? userDirs : null);
        Assert.Equal(Path.Combine(expected, "Gownery"), folders.Pictures);
    }
}
