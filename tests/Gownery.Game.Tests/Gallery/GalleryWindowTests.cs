/*
 * Exercises the photo gallery from opening it to its empty state: the list and thumbnails, the
 * large view, sharing, deleting and opening the folder. WithPhotos opens a room first and then
 * writes a fixed set of files into the game's pictures folder, and OpenedAndFilled clicks the
 * gallery open and waits until it is filled. Scanning and making thumbnails go on after the click,
 * so the tests wait with Until on the window's state before they check cells, labels, files and
 * message boxes.
 */
using Gownery.Game.Core;
using Gownery.Game.Gallery;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Dressing;

namespace Gownery.Game.Tests.Gallery;

public class GalleryWindowTests
{
    private static GalleryWindow Window => Main.m_GalleryWindow;

    private static void Until(DressingRoom d, Func<bool> condition, string what) => d.G.Until(condition, what);

    /// <summary>
    /// Read anew at each use, so it follows the folders set on GamePlatform at that moment.
    /// </summary>
    private static string Pictures => GamePlatform.Folders.Pictures;

    private static string Photo(string name, byte shade, double minutesAgo)
    {
        Directory.CreateDirectory(Pictures);
        var path = Path.Combine(Pictures, name);
        File.WriteAllBytes(path, Engine.Resources.Png.Encode(GalleryFiles.Picture(shade, 90, 140)));
        // Set after the write, because writing stamps the current time. The gallery sorts by this
        // time, so fixed times make the order certain.
        File.SetLastWriteTimeUtc(path, GalleryFiles.Base.AddMinutes(-minutesAgo));
        return path;
    }

    private static DressingRoom WithPhotos(string language = "en-US")
    {
        var d = DressingRoom.Open(language: language);
        Photo("Mirabou 2026-12-24-17-00-00.png", 30, 60);
        Photo("Mirabou 2026-12-24-18-00-00.png", 200, 0);
        // A file with a photo's extension but only ten bytes, too few to make a picture. Its time,
        // 30 minutes before Base, puts it between the photos at 0 and 60 minutes, so it becomes
        // cell 1.
        File.WriteAllBytes(Path.Combine(Pictures, "broken.png"), [137, 80, 78, 71, 13, 10, 26, 10, 0, 0]);
        File.SetLastWriteTimeUtc(Path.Combine(Pictures, "broken.png"), GalleryFiles.Base.AddMinutes(-30));
        File.WriteAllText(Path.Combine(Pictures, "notes.txt"), "not a photo");
        return d;
    }

    private static void OpenedAndFilled(DressingRoom d)
    {
        d.G.H.Click(738);
        Assert.True(Window.m_isVisible);
        // Filled means that the scan is over, there is a cell for each photo, and each photo has
        // either a place in the atlas or a note as unreadable: here 2 + 1 = 3. Waiting for three
        // held thumbnails would never end, because the damaged file gets none.
        Until(d, () => !Window.m_Scanning && Window.Cells.Count == Window.m_Photos.Count && Window.Thumbnails!.Atlas.Held + Window.Thumbnails!.Unreadable.Count == Window.m_Photos.Count, "thumbnails");
        d.G.H.Frame(2);
    }

    [Fact]
    public void The_room_opens_the_gallery_at_once_then_photos_come_newest_first_with_a_mark_on_the_damaged_one_in_one_batch()
    {
        using var d = WithPhotos();
        d.G.H.Click(738);
        // The first frame shows the window with its loading row; the folder is being read.
        Assert.True(d.G.H.IsVisible(4200));
        Assert.True(Window.m_Scanning && d.G.H.IsVisible(4207));
        Until(d, () => !Window.m_Scanning && Window.Cells.Count == 3 && Window.Thumbnails!.Atlas.Held == 2 && Window.Thumbnails!.Unreadable.Count == 1, "thumbnails");
        d.G.H.Frame(2);

        Assert.Equal(["Mirabou 2026-12-24-18-00-00.png", "broken.png", "Mirabou 2026-12-24-17-00-00.png"], Window.m_Photos.Select(p => p.Name));
        Assert.False(d.G.H.IsVisible(4207));
        // The damaged file is counted among the 3 photos because it is listed by its extension.
        // The one other file is notes.txt.
        Assert.Equal("3 photos  ·  Other files: 1", d.G.H.LabelText(4204));
        var cells = Window.Cells;
        Assert.NotNull(cells[0].m_Picture!.Texture);
        Assert.True(cells[1].m_Mark!.ActiveSelf);
        Assert.Equal("Can't show", cells[1].m_MarkLabel!.Text);
        Assert.Null(cells[1].m_Picture!.Texture);
        // Both thumbnails are regions of the one atlas texture, drawn in one batch; the newest has its own colour.
        Assert.Same(cells[0].m_Picture!.Texture, cells[2].m_Picture!.Texture);
        var pictures = d.G.H.Render.Calls.Where(c => c.Kind == "texture" && c.Texture!.StartsWith("(pixels", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, pictures.Count);
        Assert.True(d.G.H.Render.LastFrameDrawCalls <= 100, $"{d.G.H.Render.LastFrameDrawCalls} draw calls");
        // The thumbnail is written to the cache folder as well as the atlas.
        Assert.True(File.Exists(new ThumbnailCache(GamePlatform.Folders.Cache).PathOf(Window.m_Photos[0])));
        Assert.Empty(d.G.H.Errors);

        // Escape closes the gallery; the atlas goes with it.
        d.G.H.Press(Engine.Backend.EngineKey.Escape);
        d.G.H.Frame();
        Assert.False(Window.m_isVisible);
        Assert.Null(Window.Thumbnails!.Atlas.Texture);
    }

    [Fact]
    public void A_photo_opens_large_shares_through_the_share_sheet_and_goes_to_the_trash_after_the_question()
    {
        using var d = WithPhotos();
        OpenedAndFilled(d);
        // The path is taken now, because after the deletion m_Photos[0] is another photo.
        var thumbnail = new ThumbnailCache(GamePlatform.Folders.Cache).PathOf(Window.m_Photos[0]);
        Assert.True(File.Exists(thumbnail));
        d.G.H.Click(Window.Cells[0].Owner);
        Assert.True(d.G.H.IsVisible(4210));
        d.G.H.Frame(2);
        Assert.NotNull(d.G.H.Get<Engine.UI.Picture>(4211)!.Texture);
        // A capture of 720 by 1280 is scaled by 0.75 to 540 by 960.
        Assert.Equal(new System.Numerics.Vector2(540, 960), d.G.H.Get<Engine.UI.Picture>(4211)!.Size);
        // A picture of another shape keeps it.
        Assert.Equal(new System.Numerics.Vector2(540, 303.75f), PhotoViewer.Fit(640, 360));

        d.G.H.Click(4212);
        var newest = Path.Combine(Pictures, "Mirabou 2026-12-24-18-00-00.png");
        Assert.Equal(newest, d.G.Share.Shared.Single().FilePath);
        d.G.Share.Finish();
        d.G.H.Frame();

        d.G.H.Click(4213);
        d.G.H.Frame(2);
        Assert.Equal(GameMessageType.DeletePhoto, d.G.ShownBox!.WindowType);
        Assert.Equal("Move this photo to the trash? You can bring it back from there.", d.G.ShownBox.exp);
        d.G.Box.ClickYes();
        // The question is a shown box too, so the wait asks for the notice's type as well as for
        // the shorter list.
        Until(d, () => Window.m_Photos.Count == 2 && d.G.ShownBox is { WindowType: GameMessageType.NorMessage }, "the photo leaves the list");
        Assert.Equal("The photo is in the trash now.", d.G.ShownBox!.exp);
        Assert.False(File.Exists(newest));
        Assert.True(File.Exists(Path.Combine(d.G.Files.TrashFolder, "Mirabou 2026-12-24-18-00-00.png")));
        // No small copy of it stays in the cache.
        Assert.False(File.Exists(thumbnail));
        Assert.False(d.G.H.IsVisible(4210));
        // The cells after it moved up: the damaged file is first now, the older photo keeps its thumbnail.
        d.G.Box.ClickYes();
        d.G.H.Frame(3);
        // Cells can outlive the photo they showed, so only the active ones are counted.
        Assert.Equal(2, Window.Cells.Count(c => c.Owner.ActiveSelf));
        Assert.True(Window.Cells[0].m_Mark!.ActiveSelf);
        Until(d, () => Window.Cells[1].m_Picture!.Texture is not null, "the older photo's thumbnail");
        Assert.Equal("2 photos  ·  Other files: 1", d.G.H.LabelText(4204));
    }

    [Fact]
    public void Without_a_trash_the_question_and_the_notice_say_the_photo_is_deleted_for_good_and_a_damaged_file_can_go_too()
    {
        using var d = WithPhotos(language: "ko-KR");
        // Set before the photo is opened, so both the question and the notice are worded for a
        // computer without a trash.
        d.G.Files.Trash = false;
        OpenedAndFilled(d);
        d.G.H.Click(Window.Cells[1].Owner);
        d.G.H.Frame(2);
        // The damaged file: its mark and why, no share.
        Assert.True(d.G.H.IsVisible(4215));
        Assert.Equal("이 파일은 볼 수 없어요. 망가졌거나 게임에서 찍은 사진이 아니에요.", d.G.H.LabelText(20631));
        // Clicking where share would be must do nothing for a damaged file, so the list of shared
        // files stays empty.
        d.G.H.Click(4212);
        Assert.Empty(d.G.Share.Shared);

        d.G.H.Click(4213);
        d.G.H.Frame(2);
        Assert.Equal("이 컴퓨터에는 휴지통이 없어서 지운 사진은 되돌릴 수 없어요. 이 사진을 지울까요?", d.G.ShownBox!.exp);
        d.G.Box.ClickYes();
        Until(d, () => d.G.ShownBox is { WindowType: GameMessageType.NorMessage }, "the notice");
        Assert.Equal("사진을 지웠어요.", d.G.ShownBox!.exp);
        Assert.False(File.Exists(Path.Combine(Pictures, "broken.png")));
        Assert.Equal("사진 2장  ·  사진이 아닌 파일 1개", d.G.H.LabelText(4204));
    }

    [Fact]
    public void The_photo_window_opens_the_gallery_over_it_and_a_photo_saved_there_is_in_it_and_open_folder_says_where_when_it_fails()
    {
        using var d = DressingRoom.Open();
        d.G.H.Seconds(0.5);
        d.G.H.Click(725);
        d.G.H.Seconds(0.5);
        // 1703 saves the picture taken in the photo window, and its notice has to be closed before
        // 1705 opens the gallery.
        d.G.H.Click(1703);
        Until(d, () => d.G.ShownBox is not null, "the saved notice");
        d.G.Box.ClickYes();
        d.G.H.Frame();
        d.G.H.Click(1705);
        // This room starts without photos, so one held thumbnail means that the new photo has
        // arrived.
        Until(d, () => !Window.m_Scanning && Window.Thumbnails!.Atlas.Held == 1, "the new photo's thumbnail");
        Assert.StartsWith("Mirabou ", Window.m_Photos.Single().Name);
        Assert.Equal("1 photo", d.G.H.LabelText(4204));

        d.G.Files.FolderOpens = false;
        d.G.H.Click(4203);
        Until(d, () => d.G.ShownBox is not null, "the folder notice");
        Assert.Equal($"The folder couldn't be opened. Your photos are here: {Pictures}", d.G.ShownBox!.exp);
        // The attempt is recorded although it failed, which shows that the right folder was asked
        // for, and just once.
        Assert.Equal(Pictures, d.G.Files.OpenedFolders.Single());
        d.G.Box.ClickYes();
        d.G.H.Frame();
        // Closing the gallery shows the photo window again.
        d.G.H.Click(4201);
        d.G.H.Frame();
        Assert.True(Main.m_CaptureWindow.m_isVisible);
    }

    [Fact]
    public void An_empty_folder_says_how_to_fill_it()
    {
        using var d = DressingRoom.Open();
        d.G.H.Click(738);
        // Until the scan is over an empty list means nothing yet, so the hint is checked only
        // afterwards.
        Until(d, () => !Window.m_Scanning, "the folder read");
        d.G.H.Frame();
        Assert.True(d.G.H.IsVisible(4208));
        Assert.Equal("No photos yet. Take one in the room and tap Save to keep it here.", d.G.H.LabelText(20625));
    }
}
