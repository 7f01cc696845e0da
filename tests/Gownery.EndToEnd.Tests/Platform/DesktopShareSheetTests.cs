/*
 * Tests the desktop share sheet: which actions it offers, which commands it builds for them, and
 * the single outcome each share ends with. No real program is started. Tools fakes the search
 * path, the display variables and the registered openers, and Sheet fakes the runner, noting
 * commands in m_Ran and outcomes in m_Outcomes. A test shares a picture, runs a frame so that the
 * sheet appears, presses its buttons and waits for the result, which may arrive some frames after
 * the click.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Share;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class DesktopShareSheetTests : IDisposable
{
    private const string Words = "I styled this in Mirabou's Gownery!";
    private readonly PlatformHarness m_P = new();
    private readonly List<ShareOutcome> m_Outcomes = [];
    /// <summary>
    /// Written under a lock, which allows for a runner called from another thread.
    /// </summary>
    private readonly List<ShareCommand> m_Ran = [];
    private readonly string m_Picture;

    public DesktopShareSheetTests()
    {
        // A real PNG under the name the capture shares, with its blank.
        m_Picture = Path.Combine(m_P.DataDir, "shared img.png");
        // Whichever PNG is found first will do; it only has to be decodable for the preview. The
        // index throws if the content folder holds none.
        File.Copy(Directory.GetFiles(Path.Combine(SceneHarnessContent, "generated"), "*.png", SearchOption.AllDirectories)[0], m_Picture);
    }

    /// <summary>The texts drawn this frame, lines joined as one reads them.</summary>
    private string Drawn => string.Join(" ", m_P.H.DrawnTexts);

    private static string SceneHarnessContent => Engine.Testing.SceneHarness.FindContentRoot()!;

    /// <summary>A desktop where every program is on PATH (/bin) and both openers exist, unless told otherwise.</summary>
    private static ShareTools Tools(string? wayland = null, string? display = ":0", string[]? programs = null, string[]? openers = null)
    {
        // Null stands for the default set, while an empty array is kept and means that nothing is
        // installed.
        programs ??= ["xclip", "wl-copy", "xdg-open"];
        openers ??= [ShareTools.FolderType, ShareTools.PictureType];
        // The first folder on the path holds no programs, so the lookup has to go on to /bin.
        var env = new Dictionary<string, string?> { ["PATH"] = "/nowhere:/bin", ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = display };
        return new ShareTools(k => env.GetValueOrDefault(k), p => Path.GetDirectoryName(p) == "/bin" && programs.Contains(Path.GetFileName(p)),
            t => openers.Contains(t));
    }

    private DesktopShareSheet Sheet(ShareTools? tools = null, Func<ShareCommand, Task<ShareRun>>? run = null)
    {
        // The default runner succeeds at once with a finished task; a test passes its own to fail
        // or to hold the action open.
        var sheet = new DesktopShareSheet(tools ?? Tools(), run ?? (c =>
        {
            lock (m_Ran) m_Ran.Add(c);
            return Task.FromResult(new ShareRun(true, ""));
        }));
        sheet.Finished += m_Outcomes.Add;
        return sheet;
    }

    /// <summary>
    /// Copying needs a display plus a matching program: wl-copy is taken under Wayland, and xclip
    /// fills in when wl-copy is missing and an X display is also set. Opening needs both xdg-open
    /// and a registered opener for the type, so the fifth row, with xdg-open alone, offers nothing,
    /// and neither does the last, with openers alone.
    /// </summary>
    public static TheoryData<string?, string?, string[], string[], string, string> Desktops => new()
    {
        // wayland, display, programs, openers, offered, copy command
        { null, ":0", ["xclip", "xdg-open"], [ShareTools.FolderType, ShareTools.PictureType], "CopyImage OpenFolder OpenFile", "/bin/xclip -selection clipboard -t image/png -i {file}" },
        { "wayland-0", ":0", ["xclip", "wl-copy", "xdg-open"], [ShareTools.PictureType], "CopyImage OpenFile", "/bin/wl-copy --type image/png < {file}" },
        { "wayland-0", ":0", ["xclip"], [], "CopyImage", "/bin/xclip -selection clipboard -t image/png -i {file}" },
        { null, null, ["xclip", "xdg-open"], [ShareTools.FolderType], "OpenFolder", "" },
        { null, ":0", ["xdg-open"], [], "", "" },
        { null, ":0", [], [ShareTools.FolderType, ShareTools.PictureType], "", "" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Only_what_the_desktop_can_do_is_offered_and_commands_are_argument_lists(string? wayland, string? display, string[] programs, string[] openers,
        string offered, string copy)
    {
        var tools = Tools(wayland, display, programs, openers);
        Assert.Equal(offered, string.Join(' ', tools.Available()));
        // Gives null when the desktop cannot copy, which the table writes as an empty string.
        var command = tools.For(ShareAction.CopyImage, m_Picture);
        // xclip gets the path as an argument, but wl-copy reads the picture from its standard
        // input, so the input file is shown in shell style to compare both in one column.
        var shown = command is null ? "" : command.InputFile is { } input ? $"{command} < {input}" : command.ToString();
        Assert.Equal(copy.Replace("{file}", m_Picture, StringComparison.Ordinal), shown);
        if (command is { InputFile: null }) Assert.Equal(m_Picture, command.Arguments[^1]);   // one argument, blank and all
        // Building an open command depends on xdg-open alone, not on the openers: the fifth row
        // offers nothing and still gets both commands. Whoever runs a command must therefore go by
        // Available.
        if (programs.Contains("xdg-open"))
        {
            Assert.Equal([m_P.DataDir], tools.For(ShareAction.OpenFolder, m_Picture)!.Arguments);
            Assert.Equal([m_Picture], tools.For(ShareAction.OpenFile, m_Picture)!.Arguments);
        }
    }

    [Fact]
    public void The_sheet_shows_the_picture_and_words_copies_then_says_so_and_ends_once_with_the_game_kept_out()
    {
        var sheet = Sheet();
        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        Assert.True(sheet.View.IsOpen);
        // KeysHeld is true for as long as the sheet is open and must be released when it closes,
        // or the game would stay without keys.
        Assert.True(m_P.H.World.Input.KeysHeld);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(Drawn, "Mirabou's Gownery!"));   // subject and text the same: said once
        Assert.Contains("Share", m_P.H.DrawnTexts);
        Assert.Equal(["Copy photo", "Open folder", "Open photo"],
            sheet.View.Offered.Select(a => m_P.H.LabelText(sheet.View.ButtonObject(a).Find("Label")!)));
        Assert.NotNull(m_P.H.Obj("ShareSheetView/Card/Preview").GetComponent<Engine.UI.Picture>()!.Texture);

        m_P.H.Click(sheet.View.ButtonObject(ShareAction.CopyImage));
        // Waits instead of stepping a fixed number of frames, because the runner's result need not
        // be in on the next one.
        m_P.Until(() => Drawn.Contains("Copied to the clipboard!", StringComparison.Ordinal), "the copied notice");
        Assert.False(Engine.Testing.SceneHarness.IsVisible(sheet.View.CancelObject));            // nothing to cancel now
        var copy = Assert.Single(m_Ran);
        Assert.Equal(m_Picture, copy.Arguments[^1]);
        // The copy has succeeded, yet no outcome is reported while the notice is still showing.
        Assert.Empty(m_Outcomes);
        // The notice closes by itself after CopiedSeconds; the extra tenth carries the clock past
        // that limit.
        m_P.H.Seconds(DesktopShareSheet.CopiedSeconds + 0.1);
        Assert.Equal([ShareOutcome.CopiedImage], m_Outcomes);
        Assert.False(sheet.View.IsOpen);
        Assert.False(m_P.H.World.Input.KeysHeld);

        // Shared again, the same file: the folder opens and the sheet closes at once.
        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        m_P.H.Click(sheet.View.ButtonObject(ShareAction.OpenFolder));
        m_P.Until(() => m_Outcomes.Count == 2, "the folder to open");
        Assert.Equal([ShareOutcome.CopiedImage, ShareOutcome.OpenedFolder], m_Outcomes);
        // The opener is given the folder that holds the picture, not the picture.
        Assert.Equal([m_P.DataDir], m_Ran[^1].Arguments);
    }

    [Fact]
    public void A_failed_action_says_which_in_plain_words_Escape_dismisses_and_the_game_never_sees_it()
    {
        // The runner's message is technical, so that the test can tell the player's text from the
        // log's.
        var sheet = Sheet(run: c => Task.FromResult(new ShareRun(false, "xdg-open ended with code 3")));
        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        m_P.H.Click(sheet.View.ButtonObject(ShareAction.OpenFile));
        m_P.Until(() => sheet.View.Failed, "the failure");
        Assert.Contains("The photo could not be opened.", Drawn);
        Assert.DoesNotContain("code 3", Drawn);
        // The exit code is left out of what the player reads but is kept in the log for diagnosis.
        Assert.Contains(m_P.H.Log.Lines, l => l.Message.Contains("code 3", StringComparison.Ordinal));
        m_P.H.Click(sheet.View.OkObject);
        m_P.H.Frame();
        Assert.Equal([ShareOutcome.Failed], m_Outcomes);

        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        m_P.H.Press(EngineKey.Escape);
        // The sheet uses up the key, so the game does not take the same press as its own back
        // command.
        Assert.False(m_P.H.World.Input.BackPressed);
        m_P.H.Frame();
        Assert.Equal([ShareOutcome.Failed, ShareOutcome.Dismissed], m_Outcomes);
    }

    [Theory]
    [InlineData(true, "This computer offers no way to share. The photo is here: ")]
    [InlineData(false, "The photo could not be found.")]
    public void With_nothing_to_offer_the_sheet_says_why_and_has_only_Close(bool exists, string note)
    {
        if (!exists) File.Delete(m_Picture);
        // No programs means no actions in either row; only the presence of the picture decides
        // which note is shown.
        var sheet = Sheet(Tools(programs: []));
        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        Assert.Empty(sheet.View.Offered);
        // There is one button place for each of the three actions, and all must be hidden.
        for (var i = 0; i < 3; i++) Assert.False(m_P.H.IsVisible($"ShareSheetView/Card/Choice/Action{i}"));
        Assert.Contains(note, Drawn);
        // The button is the usual Cancel object, relabelled because there is no action to cancel.
        Assert.Equal("Close", m_P.H.LabelText(sheet.View.CancelObject.Find("Label")!));
        m_P.H.Click(sheet.View.CancelObject);
        m_P.H.Frame();
        Assert.Equal([ShareOutcome.Dismissed], m_Outcomes);
    }

    [Fact]
    public void A_sheet_replaced_while_its_action_runs_ends_as_dismissed_and_its_late_result_is_dropped()
    {
        // Holds the action open until the test sets a result. Continuations run asynchronously, so
        // SetResult does not run the sheet's code inline and the result arrives from another
        // thread.
        var slow = new TaskCompletionSource<ShareRun>(TaskCreationOptions.RunContinuationsAsynchronously);
        var sheet = Sheet(run: _ => slow.Task);
        sheet.Share(new ShareRequest(m_Picture, Words, Words));
        m_P.H.Frame();
        m_P.H.Click(sheet.View.ButtonObject(ShareAction.OpenFile));
        Assert.True(sheet.View.Busy);

        // A second share while the first is busy ends the first as dismissed and takes over the
        // sheet.
        sheet.Share(new ShareRequest(m_Picture, "Second", "Second"));
        m_P.H.Frame();
        Assert.Equal([ShareOutcome.Dismissed], m_Outcomes);
        slow.SetResult(new ShareRun(true, ""));
        m_P.H.Seconds(0.5);
        // Real time for the other thread to deliver the result, with game time before and after
        // it, so a late result would have been picked up by now.
        Thread.Sleep(50);
        m_P.H.Seconds(0.5);
        // The late success belongs to the first share: it must neither add an outcome nor close or
        // block the sheet now showing the second.
        Assert.Equal([ShareOutcome.Dismissed], m_Outcomes);
        Assert.True(sheet.View.IsOpen);
        Assert.False(sheet.View.Busy);
        Assert.Contains("Second", m_P.H.DrawnTexts);
    }

    public void Dispose()
    {
        m_P.Dispose();
        m_P.DeleteData();
    }
}
