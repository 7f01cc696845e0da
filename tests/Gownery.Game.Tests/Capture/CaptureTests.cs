/*
 * Drives the dressing room's capture button and the window it opens, from taking the picture to
 * saving and sharing it. Captured does the common part: it opens the room, clicks capture and
 * leaves a finished picture in the window. Saving and sharing end in files and boxes some frames
 * later, so those tests wait with Until before they look. Folders come from GamePlatform, which
 * one test swaps for a path that cannot be created.
 */
using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.Resources;
using Gownery.Game.Capture;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Capture;

public class CaptureTests
{
    private static CaptureWindow Window => Main.m_CaptureWindow;

    private static void Until(DressingRoom d, Func<bool> condition, string what) => d.G.Until(condition, what);

    /// <summary>Opens the dressing room and takes a picture with the capture button.</summary>
    private static DressingRoom Captured(string language = "en-US")
    {
        var d = Open(language: language);
        // Half a second lets the room settle before the click, and the same again covers the
        // capture and the opening of the window.
        d.G.H.Seconds(0.5);
        d.G.H.Click(725);
        d.G.H.Seconds(0.5);
        Assert.True(Window.m_isVisible);
        Assert.NotNull(Window.m_Picture);
        return d;
    }

    [Fact]
    public void The_capture_hides_the_controls_and_centres_the_heroine_then_puts_both_back_and_a_second_press_waits()
    {
        using var d = Open();
        var controls = d.G.H.ById(726)!;
        var heroine = d.Room.m_CharSlot!.Owner;
        // A place off both centre and her usual spot, so that each move she makes shows.
        heroine.LocalPosition = new Vector3(40, -25, 0);
        d.G.H.Click(725);
        d.G.H.Frame();
        Assert.False(controls.ActiveSelf);
        // One frame after the click she is already centred, in time for the picture.
        Assert.Equal(Vector3.Zero, heroine.LocalPosition);
        d.G.H.Seconds(0.1);
        d.Room.ClickCaptureBtn();                         // ignored while the first runs
        d.G.H.Seconds(0.1);
        // By now the capture is either still running or has just delivered its picture; the window
        // must stay closed in both cases.
        Assert.True(Window.nowCapturing || Window.m_Picture is not null);
        Assert.False(Window.m_isVisible);
        d.G.H.Seconds(0.15);
        Assert.True(controls.ActiveSelf);
        // She returns to her resting place at height 110, not to the (40, -25) set above.
        Assert.Equal(new Vector3(0, 110, 0), heroine.LocalPosition);
        Assert.True(Window.m_isVisible);
        Assert.False(d.Room.Photo.m_isCapturing);
        // Long enough for a second capture, had the extra press been queued instead of ignored, to
        // hide the controls again.
        d.G.H.Seconds(0.3);
        Assert.True(controls.ActiveSelf);                 // no second capture hid them again
        Assert.False(Window.nowCapturing);
        Assert.Same(Window.m_screenShot, d.G.H.ById(1702)!.GetComponent<Engine.UI.Picture>()!.Texture);
        d.G.H.Click(1701);
        Assert.False(Window.m_isVisible);
    }

    [Fact]
    public void The_picture_holds_the_heroine_on_her_background_and_nothing_else()
    {
        using var d = Captured();
        var shot = Window.m_Picture!;
        Assert.Equal((720, 1280), (shot.Width, shot.Height));

        // The same stage drawn without her: every pixel outside her box is the background's, so no
        // control, jewel panel or box is in the picture; inside it she is.
        var heroine = d.Room.m_CharSlot!.Owner;
        // She is centred as in the capture and then hidden, so her absence is the only difference
        // between the two pictures.
        heroine.LocalPosition = Vector3.Zero;
        heroine.SetActive(false);
        RgbaPicture? bare = null;
        // Uses the same size and backdrop colour as the real capture. The picture arrives through
        // the callback during a later frame, hence the three frames below.
        d.G.H.World.Ui.RequestCapture(d.G.H.ById(737)!, 720, 1280, new Engine.Backend.Color32(0xFF, 0xF6, 0xE9), p => bare = p);
        d.G.H.Frame(3);
        Assert.NotNull(bare);

        // Her canvas (600 x 960 at scale 0.83) centred on the picture.
        int left = 360 - 250, right = 360 + 250, top = 640 - 400, bottom = 640 + 400;
        // The box is rounded outwards: 600 x 0.83 = 498, half of which is 249, taken as 250; 960 x
        // 0.83 = 796.8, half of which is 398.4, taken as 400.
        var outsideDiffers = 0;
        var herPixels = 0;
        for (var y = 0; y < 1280; y++)
        for (var x = 0; x < 720; x++)
        {
            var same = shot[x, y] == bare![x, y];
            if (x < left || x >= right || y < top || y >= bottom) { if (!same) outsideDiffers++; }
            else if (!same) herPixels++;
        }
        Assert.Equal(0, outsideDiffers);
        // The box holds 500 x 800 = 400,000 pixels, which is the upper limit. The lower one fails
        // a picture where she is missing or barely drawn.
        Assert.InRange(herPixels, 30_000, 400_000);
        // Not a blank picture: the background is drawn under her.
        Assert.NotEqual(shot[5, 5], shot[5, 1270]);
        Assert.Equal(255, shot[5, 5].A);
    }

    [Fact]
    public void Saving_names_the_file_from_the_local_clock_a_second_save_in_that_second_gets_a_number_and_the_png_holds_the_picture()
    {
        using var d = Captured();
        var folder = GamePlatform.Folders.Pictures;
        // Read before the clicks, as the file is named after the second in which the save starts.
        var now = d.G.H.Clock.Now;
        d.G.H.Click(1703);
        // No frame passes between the clicks, so both saves fall in the same second and want the
        // same name.
        d.G.H.Click(1703);
        // Both written, the first box on screen and the second waiting behind it (a queued box shows a frame later).
        Until(d, () => Window.m_Writing == 0 && d.G.Box.isShow && d.G.Box.m_YesNoWindows.Count == 1, "both saves");

        var name = "Mirabou " + now.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        // In ordinal order a space sorts before a full stop, so the " (2)" file comes first.
        Assert.Equal([name + " (2).png", name + ".png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The box says where the picture went.
        Assert.Equal($"Photo saved in {folder}: {name}.png", d.G.ShownBox!.exp);
        Assert.Equal($"Photo saved in {folder}: {name} (2).png", d.G.Box.m_YesNoWindows[0].exp);
        var saved = Png.Decode(File.ReadAllBytes(Path.Combine(folder, name + ".png")));
        // PNG loses nothing, so the decoded file must match the picture pixel for pixel.
        Assert.Equal(Window.m_Picture, saved, new PictureComparer());
    }

    /// <summary>
    /// The rows cover zero padding (May becomes 05), an afternoon hour on the 24-hour clock, the
    /// last second of a year and midnight as 00.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 1, 14, 3, 9, "Mirabou 2024-05-01-14-03-09.png")]
    [InlineData(2026, 12, 31, 23, 59, 59, "Mirabou 2026-12-31-23-59-59.png")]
    [InlineData(2025, 1, 2, 0, 0, 0, "Mirabou 2025-01-02-00-00-00.png")]
    public void The_file_name_is_the_local_time_on_a_24_hour_clock(int y, int mo, int da, int h, int mi, int s, string name) =>
        Assert.Equal(name, CaptureFiles.SaveName(new DateTime(y, mo, da, h, mi, s, DateTimeKind.Local)));

    /// <summary>
    /// Number 1 leaves the name as it is; from 2 on, the number goes in front of the extension.
    /// </summary>
    [Theory]
    [InlineData(1, "Mirabou 2024-05-01-14-03-09.png")]
    [InlineData(2, "Mirabou 2024-05-01-14-03-09 (2).png")]
    [InlineData(10, "Mirabou 2024-05-01-14-03-09 (10).png")]
    public void A_taken_name_is_numbered(int n, string name) =>
        Assert.Equal(name, CaptureFiles.Numbered("Mirabou 2024-05-01-14-03-09.png", n));

    [Theory]
    [InlineData("en-US", "The photo couldn't be saved.\nThe folder couldn't be created: ")]
    [InlineData("ko-KR", "사진을 저장하지 못했어요.\n폴더를 만들 수 없어요: ")]
    public void A_save_into_a_folder_that_cannot_be_made_says_why_and_keeps_the_picture_for_another_try(string language, string text)
    {
        using var d = Captured(language);
        var good = GamePlatform.Folders.Pictures;
        // A plain file stands where a folder would have to be, so creating "Gownery" beneath it
        // fails on any system.
        var blocker = Path.Combine(d.G.DataDir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var bad = Path.Combine(blocker, "Gownery");
        // Only the Pictures folder is replaced; the rest of the installed platform carries over.
        GamePlatform.Install(GamePlatform.Current! with { Folders = GamePlatform.Folders with { Pictures = bad } });
        d.G.H.Click(1703);
        Until(d, () => d.G.ShownBox is not null, "the failure box");
        Assert.Equal(text + bad, d.G.ShownBox!.exp);
        Assert.NotNull(Window.m_Picture);
        // The failure box must be closed first, or the next wait would take it for the answer to
        // the second try.
        d.Ok();

        GamePlatform.Install(GamePlatform.Current! with { Folders = GamePlatform.Folders with { Pictures = good } });
        d.G.H.Click(1703);
        Until(d, () => d.G.ShownBox is not null, "the saved box");
        // Exactly one file: the retry wrote it, and the failed try left nothing here.
        Assert.Single(Directory.GetFiles(good));
    }

    [Fact]
    public void Sharing_writes_the_one_shared_file_and_hands_it_to_the_sheet_with_text_20000_each_time()
    {
        using var d = Captured();
        var path = Path.Combine(GamePlatform.Folders.Cache, "shared img.png");
        for (var i = 1; i <= 2; i++)
        {
            d.G.H.Click(1704);
            Until(d, () => d.G.Share.Shared.Count == i, "share " + i);
            // Ends the share before the next click, so the second round starts with no sheet open.
            d.G.Share.Finish(ShareOutcome.CopiedImage);
            d.G.H.Frame();
        }
        var text = ErrorList.GetErrorText(20000);
        // Records compare by value, so this checks the path and both texts of each request at
        // once.
        Assert.All(d.G.Share.Shared, r => Assert.Equal(new ShareRequest(path, text, text), r));
        Assert.Equal(path, Window.m_filePath);
        // The shared file has a fixed name, so the second share overwrites it instead of adding
        // another.
        Assert.Single(Directory.GetFiles(GamePlatform.Folders.Cache, "*.png"));
        Assert.Equal(720, Png.Decode(File.ReadAllBytes(path)).Width);
        Assert.Null(d.G.ShownBox);
    }

    private sealed class PictureComparer : IEqualityComparer<RgbaPicture?>
    {
        public bool Equals(RgbaPicture? a, RgbaPicture? b) =>
            a is not null && b is not null && a.Width == b.Width && a.Height == b.Height && a.Pixels.AsSpan().SequenceEqual(b.Pixels);

        /// <summary>
        /// Equal pictures have equal widths, so the width is a valid hash, if a coarse one.
        /// </summary>
        public int GetHashCode(RgbaPicture? p) => p?.Width ?? 0;
    }
}
