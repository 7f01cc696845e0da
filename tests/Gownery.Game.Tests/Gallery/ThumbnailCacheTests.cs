/*
 * Drives the thumbnail cache with files written through GalleryFiles and judges each answer by its
 * Source: Made, Reused or Unreadable. A test writes a photo, describes it with GalleryFiles.Of and
 * hands that to Cache.Get, then changes the photo or the cache folder and asks again. Each use of
 * Cache builds a new ThumbnailCache over the same folder, so a Reused answer can't rest on fields
 * of an earlier instance.
 */
using System.Buffers.Binary;
using Gownery.Engine.Resources;
using Gownery.Game.Gallery;

namespace Gownery.Game.Tests.Gallery;

public sealed class ThumbnailCacheTests : IDisposable
{
    private readonly GalleryFiles m_Files = new();
    /// <summary>
    /// Expression-bodied, so every access builds a new cache. Turning it into a stored field would
    /// stop these tests from showing that results survive from one instance to the next.
    /// </summary>
    private ThumbnailCache Cache => new(m_Files.Cache);

    [Fact]
    public void A_thumbnail_is_made_once_then_read_back_and_made_again_when_the_photo_is_written_again()
    {
        var path = m_Files.Photo("Mirabou 2026-12-24-18-00-00.png", shade: 200);
        var first = Cache.Get(GalleryFiles.Of(path));
        Assert.Equal(ThumbSource.Made, first.Source);
        Assert.Equal((ThumbnailCache.Width, ThumbnailCache.Height), (first.Picture!.Width, first.Picture.Height));
        Assert.Equal((200, 100, 150, 255), ((int, int, int, int))first.Picture[90, 160]);
        Assert.True(File.Exists(Cache.PathOf(GalleryFiles.Of(path))));

        var again = Cache.Get(GalleryFiles.Of(path));
        Assert.Equal(ThumbSource.Reused, again.Source);
        Assert.Equal(first.Picture.Pixels, again.Picture!.Pixels);

        // The same name written again with another picture: a new size or time, a new thumbnail.
        m_Files.Photo("Mirabou 2026-12-24-18-00-00.png", shade: 40, minutesAgo: -1);
        // The photo is described again with Of, so that Get is given the file as it is now and not
        // as it was before the rewrite.
        var changed = Cache.Get(GalleryFiles.Of(path));
        Assert.Equal(ThumbSource.Made, changed.Source);
        Assert.Equal(40, changed.Picture![90, 160].R);

        // The old thumbnail goes when the cache is tidied against the photos there are now.
        Assert.Equal(1, Cache.Prune([GalleryFiles.Of(path)]));
        // One file left, and a Reused answer for the current photo, together show that Prune
        // dropped the outdated thumbnail and kept the right one.
        Assert.Single(Directory.GetFiles(Cache.Folder));
        Assert.Equal(ThumbSource.Reused, Cache.Get(GalleryFiles.Of(path)).Source);
    }

    [Fact]
    public void A_damaged_cache_file_is_made_again_and_a_picture_of_another_shape_keeps_its_shape_centred()
    {
        var path = m_Files.Photo("wide.png", shade: 250, w: 640, h: 360);
        var photo = GalleryFiles.Of(path);
        // WriteAllBytes does not create folders, and no Get has run yet, so the folder is made by
        // hand before the damaged file goes in.
        Directory.CreateDirectory(Cache.Folder);
        File.WriteAllBytes(Cache.PathOf(photo), [1, 2, 3]);
        var thumb = Cache.Get(photo);
        Assert.Equal(ThumbSource.Made, thumb.Source);
        // 640 × 360 fits 180 wide and 101 tall, in the middle of the box; clear above and below.
        Assert.Equal(0, thumb.Picture![90, 20].A);
        // The scale is 180 / 640 = 0.28125, and 360 × 0.28125 = 101.25 gives the 101 rows. Row 160
        // falls inside them, while rows 20 and 300 fall in the clear bands.
        Assert.Equal((250, 255), (thumb.Picture[90, 160].R, thumb.Picture[90, 160].A));
        Assert.Equal(0, thumb.Picture[90, 300].A);
    }

    public static TheoryData<string, byte[]> NotTheGames()
    {
        var good = Png.Encode(GalleryFiles.Picture(10, 20, 30, 8, 8));
        // Patches a fresh copy each time, so every case differs from the good PNG only in its own
        // bytes.
        byte[] With(int offset, params byte[] bytes) { var b = good.ToArray(); bytes.CopyTo(b, offset); return b; }
        var huge = good.ToArray();
        // In a PNG the header's width starts at byte 16 and its height at byte 20, both
        // big-endian. Bit depth is byte 24, colour type 25 and interlacing 28, which the cases
        // below patch.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 60000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 60000);
        // The signature is kept, but the header chunk declares 4 bytes where PNG requires 13, so
        // it has a width and no height.
        var shortHeader = good[..8].Concat(new byte[] { 0, 0, 0, 4, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 8, 0, 0, 0, 0 }).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "a text file named .png", "not a picture"u8.ToArray() },
            { "empty", [] },
            { "cut short after the header", good[..40] },
            { "pixel data scrambled", With(good.Length - 30, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF) },
            { "16 bits a channel", With(24, 16) },
            { "palette colours", With(25, 3) },
            { "interlaced", With(28, 1) },
            { "60000 × 60000", huge },
            { "a header chunk too short", shortHeader },
            { "a JPEG under a PNG name", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xD9] },
        };
    }

    [Theory]
    [MemberData(nameof(NotTheGames))]
    public void A_damaged_or_foreign_file_gets_no_thumbnail_and_is_not_decoded_again_until_it_changes(string what, byte[] bytes)
    {
        var path = m_Files.Raw("odd.png", bytes);
        var photo = GalleryFiles.Of(path);
        var thumb = Cache.Get(photo);
        Assert.False(thumb.Ok, what);
        Assert.Equal(ThumbSource.Unreadable, thumb.Source);
        // This Problem comes from a second, new cache instance, so the mark was found in the
        // folder and not in memory.
        Assert.Equal("marked unreadable before", Cache.Get(photo).Problem);

        // Replaced by a good photo: read at once.
        m_Files.Photo("odd.png", minutesAgo: -2);
        Assert.Equal(ThumbSource.Made, Cache.Get(GalleryFiles.Of(path)).Source);
    }

    [Fact]
    public void A_photo_that_is_gone_gets_no_thumbnail_and_no_mark()
    {
        // The photo is described while it still exists and deleted afterwards, so Get is the first
        // to find it missing.
        var photo = GalleryFiles.Of(m_Files.Photo("gone.png"));
        File.Delete(photo.Path);
        Assert.Equal(ThumbSource.Unreadable, Cache.Get(photo).Source);
        // The folder may not exist at all, and GetFiles would throw then, so existence is tested
        // first.
        Assert.False(Directory.Exists(Cache.Folder) && Directory.GetFiles(Cache.Folder).Length > 0);
    }

    public void Dispose() => m_Files.Dispose();
}
