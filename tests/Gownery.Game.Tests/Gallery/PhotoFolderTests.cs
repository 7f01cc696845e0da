/*
 * Checks how PhotoFolder.Scan sorts, filters and counts the files of a real temporary folder, and
 * what it gives for a folder that doesn't exist. xUnit creates the class anew for each test, so
 * each has its own files, which Dispose removes.
 */
using Gownery.Game.Gallery;

namespace Gownery.Game.Tests.Gallery;

public sealed class PhotoFolderTests : IDisposable
{
    private readonly GalleryFiles m_Files = new();

    [Fact]
    public void Photos_come_newest_first_by_their_time_then_name_and_other_files_are_counted_not_listed()
    {
        m_Files.Photo("Mirabou 2026-12-24-17-00-00.png", minutesAgo: 60);
        m_Files.Photo("Mirabou 2026-12-24-18-00-00.png", minutesAgo: 0);
        m_Files.Photo("Mirabou 2026-12-24-18-00-00 (2).png", minutesAgo: 0);
        // Renamed by hand but written last: its time, not its name, puts it first.
        m_Files.Photo("aaa.PNG", minutesAgo: -5);
        m_Files.Raw("notes.txt", "hello"u8.ToArray());
        m_Files.Raw("holiday.jpg", [0xFF, 0xD8]);
        // A capture still being written, and a folder: neither is a photo nor counted.
        m_Files.Raw(".Mirabou x.png.123.abc.tmp", [1]);
        Directory.CreateDirectory(Path.Combine(m_Files.Pictures, "sub.png"));

        var list = PhotoFolder.Scan(m_Files.Pictures);

        // The two photos of 18:00 share one time, so the name decides. A plain ascending character
        // order would put " (2)" first, as a space comes before a dot, and that is not the order
        // wanted here.
        Assert.Equal(["aaa.PNG", "Mirabou 2026-12-24-18-00-00.png", "Mirabou 2026-12-24-18-00-00 (2).png", "Mirabou 2026-12-24-17-00-00.png"],
            list.Photos.Select(p => p.Name));
        Assert.Equal(2, list.OtherFiles);
        Assert.False(list.FolderUnreadable);
    }

    [Fact]
    public void A_missing_folder_is_an_empty_gallery()
    {
        var list = PhotoFolder.Scan(Path.Combine(m_Files.Root, "nowhere"));
        Assert.Empty(list.Photos);
        Assert.False(list.FolderUnreadable);
    }

    public void Dispose() => m_Files.Dispose();
}
