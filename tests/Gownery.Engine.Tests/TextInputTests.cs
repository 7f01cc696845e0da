/*
 * Drives TextInput as a user would: keys, typed characters, clicks and drags go in through
 * SceneHarness, and the checks read the field's value, caret and selection or the recorded draw
 * calls. Field builds the scene that the tests share: Name with its label on a child, a
 * digits-only Channel, and an Away button to click elsewhere. FieldEvents on the root logs the
 * submit and change callbacks in order. With HangulMode on, Latin keys build Korean syllables; the
 * one still being built is in Composition and joins Value when it is committed.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

public sealed class FieldEvents : Behaviour
{
    public List<string> Seen = [];
    public bool BackSeen;
    /// <summary>
    /// Reads Value at the moment of the call, so the entry shows whether a composition was
    /// committed before the handler ran.
    /// </summary>
    public void Submit() => Seen.Add("submit:" + Owner.Find("Name")!.GetComponent<TextInput>()!.Value);
    public void Changed() => Seen.Add("change");
    /// <summary>
    /// Latches: a back press seen in one frame stays true, so a check for false has to come before
    /// the press that should count.
    /// </summary>
    protected internal override void Update() => BackSeen |= World.Input.BackPressed;
}

public sealed class TextInputTests
{
    private const float FontSize = 24;

    /// <summary>
    /// A limit of 0 leaves the length open. The doubled dollar sign lets single braces stay YAML
    /// while double braces interpolate, and the bool is spelled out because C# would print it as
    /// "True". The "/" targets lead to the root, where FieldEvents sits.
    /// </summary>
    private static SceneHarness Field(int limit = 0, bool keepFocus = false) => SceneHarness.FromYaml($$"""
        scene:
          name: Root
          components: [ { FieldEvents: {} } ]
          children:
            - name: Name
              components:
                - Sprite: { SpriteName: box, Type: Sliced, Size: [400, 80] }
                - TextInput:
                    Size: [400, 80]
                    CharLimit: {{limit}}
                    Placeholder: "name"
                    KeepFocusOnSubmit: {{(keepFocus ? "true" : "false")}}
                    OnSubmit: [ { target: "/", handler: Submit } ]
                    OnChange: [ { target: "/", handler: Changed } ]
              children:
                - name: Text
                  components:
                    - Label: { FontSize: {{FontSize}}, Size: [360, 60], Alignment: Left }
            - name: Channel
              pos: [0, -200]
              components:
                - Sprite: { SpriteName: box, Type: Sliced, Size: [200, 80] }
                - TextInput: { Size: [200, 80], DigitsOnly: true, CharLimit: 3 }
                - Label: { FontSize: {{FontSize}}, Size: [160, 60] }
            - name: Away
              pos: [0, 300]
              components:
                - Sprite: { SpriteName: box, Size: [200, 80] }
                - Button: {}
        """, TestContent.Root);

    private static TextInput Input(SceneHarness h, string name = "Name") => h.Obj("Root/" + name).GetComponent<TextInput>()!;

    private static FieldEvents Events(SceneHarness h) => h.Obj("Root").GetComponent<FieldEvents>()!;

    /// <summary>Types keys one a frame: '&lt;' is Backspace, anything else a character.</summary>
    private static void Keys(SceneHarness h, string keys)
    {
        // Walks UTF-16 units, so a character made of a surrogate pair would be split; keep such
        // text out of the key strings.
        foreach (var k in keys)
            if (k == '<') h.Press(EngineKey.Backspace);
            else h.Type(k.ToString());
    }

    /// <summary>Screen x of a text index in the field's label (left aligned, not scrolled).</summary>
    private static float XOf(SceneHarness h, string text, int index)
    {
        var rect = h.Obj("Root/Name/Text").GetComponent<Label>()!.ScreenRect;
        // Adds up the advances of the characters before the index: 0 gives the label's left edge
        // and text.Length the end of the text. It holds while the label uses FontSize and shows
        // exactly this text.
        return rect.X + text[..index].Sum(c => h.Render.Text.Advance(c, FontSize));
    }

    /// <summary>
    /// 30 is half the label's height of 60, so clicks land mid-line.
    /// </summary>
    private static float FieldY(SceneHarness h) => h.Obj("Root/Name/Text").GetComponent<Label>()!.ScreenRect.Y + 30;

    /// <summary>
    /// Rows give the keys, the committed text and the syllable in progress, using the standard
    /// two-set Korean layout. In "gksrmf", g k s make 한; r cannot join it, so 한 is committed and r
    /// m f make 글. In "dkssud&lt;&lt;&lt;&lt;", 녕 shrinks to 녀, then ㄴ, then nothing, and the
    /// fourth backspace removes 안 from the value. In "gksk&lt;", the ㄴ that moved on does not
    /// return to 하.
    /// </summary>
    [Theory]
    [InlineData("gks", "", "한")]
    [InlineData("gksrmf", "한", "글")]
    [InlineData("gksk", "하", "나")]                 // 받침 moves on to start the next syllable
    [InlineData("ekfrk", "달", "가")]                // half of a double 받침 moves
    [InlineData("dkssudgktpdy", "안녕하세", "요")]
    [InlineData("gks rmf", "한 ", "글")]             // a space commits the syllable before itself
    [InlineData("gks1", "한1", "")]
    [InlineData("gks<", "", "하")]                   // backspace takes back one jamo
    [InlineData("ekfr<", "", "달")]
    [InlineData("ghk<", "", "호")]
    [InlineData("gks<<<", "", "")]
    [InlineData("dkssud<<<<", "", "")]               // the composition is gone, then the whole 안
    [InlineData("gksk<", "하", "ㄴ")]
    [InlineData("안gks", "안", "한")]                // text from a system input method still arrives
    public void Latin_keys_compose_hangul_at_the_caret(string keys, string value, string composition)
    {
        using var h = Field();
        h.World.Ui.HangulMode = true;
        h.Click("Root/Name");
        Keys(h, keys);
        var input = Input(h);
        Assert.Equal((value, composition), (input.Value, input.Composition));
        // Value and composition must be drawn as one run. The appended empty string lets the rows
        // that end with nothing pass, as an empty text need not be drawn.
        Assert.Contains(value + composition, h.DrawnTexts.Append(""));
    }

    /// <summary>
    /// With limit 2, 한 plus the composing 글 already fill the field. A further k would split 글 into
    /// 그 and 라, making three syllables, so it is refused; r turns 글 into 긁 and keeps the length.
    /// With limit 1, the key 1 commits 가 but finds no room for itself.
    /// </summary>
    [Theory]
    [InlineData(2, true, "gksrmf", "한", "글")]
    [InlineData(2, true, "gksrmfd", "한", "글")]       // full: no new syllable
    [InlineData(2, true, "gksrmfk", "한", "글")]       // nor one made by moving the 받침 on
    [InlineData(2, true, "gksrmfr", "한", "긁")]       // but the last syllable still takes its 받침
    [InlineData(1, true, "rk1", "가", "")]
    [InlineData(3, false, "abcdef", "abc", "")]
    [InlineData(3, false, "ab한글", "ab한", "")]
    public void The_composing_syllable_counts_toward_the_limit(int limit, bool hangul, string keys, string value, string composition)
    {
        using var h = Field(limit);
        h.World.Ui.HangulMode = hangul;
        h.Click("Root/Name");
        Keys(h, keys);
        Assert.Equal((value, composition), (Input(h).Value, Input(h).Composition));
    }

    [Fact]
    public void Caret_keys_selection_and_deleting()
    {
        using var h = Field(limit: 12);
        var input = Input(h);
        h.Click("Root/Name");
        h.Type("hello big world");
        Assert.Equal("hello big wo", input.Value);           // cut at the limit
        // Ctrl+Left goes to the start of a word: from 12 to 10 before "wo", then to 6 before
        // "big".
        h.Press(EngineKey.Left, ctrl: true);
        Assert.Equal(10, input.Caret);
        h.Press(EngineKey.Left, ctrl: true);
        Assert.Equal(6, input.Caret);
        h.Press(EngineKey.Right, shift: true);
        h.Press(EngineKey.Right, shift: true);
        Assert.Equal("bi", input.SelectedText);
        h.Type("BI");                                        // typing replaces the selection
        Assert.Equal(("hello BIg wo", 8), (input.Value, input.Caret));
        // Shift+Home extends from 8 back to 0, so Delete removes "hello BI" as one change.
        h.Press(EngineKey.Home, shift: true);
        h.Press(EngineKey.Delete);
        Assert.Equal(("g wo", 0), (input.Value, input.Caret));
        h.Press(EngineKey.End);
        // Takes the word before the caret but leaves the space in front of it.
        h.Press(EngineKey.Backspace, ctrl: true);
        Assert.Equal("g ", input.Value);
        h.Press(EngineKey.Left);
        h.Press(EngineKey.Left);
        h.Press(EngineKey.Delete);
        h.Press(EngineKey.Backspace);                        // nothing before the caret
        Assert.Equal((" ", 0), (input.Value, input.Caret));
        // The five are the first typing, the replaced selection, the deleted selection, the
        // deleted word and the deleted "g".
        Assert.Equal(5, Events(h).Seen.Count(s => s == "change")); // one a change, none for the empty backspace
    }

    [Fact]
    public void Clipboard_copy_cut_and_paste_cleaned_and_cut_to_the_limit()
    {
        using var h = Field(limit: 12);
        var input = Input(h);
        h.Click("Root/Name");
        h.Type("nick");
        h.Press(EngineKey.Copy);                             // nothing selected: the clipboard keeps what it had
        Assert.Equal("", h.Clipboard.GetText());
        h.Press(EngineKey.SelectAll);
        h.Press(EngineKey.Copy);
        Assert.Equal("nick", h.Clipboard.GetText());
        h.Press(EngineKey.End);
        // Selects the final "k" alone; cutting it leaves three characters, so nine more fit in the
        // paste below.
        h.Press(EngineKey.Left, shift: true);
        h.Press(EngineKey.Cut);
        Assert.Equal(("nic", "k"), (input.Value, h.Clipboard.GetText()));

        h.Clipboard.SetText("\r\n 가\r\n나\t다\u0007라\u202E마 바사아자차카타\n");
        h.Press(EngineKey.Paste);
        Assert.Equal("nic 가 나 다라마 ", input.Value);  // breaks become one space, controls go, 12 characters
        Assert.Equal(input.Value.Length, input.Caret);

        // Selecting everything frees the full field; without it the 12 characters would leave no
        // room for the paste.
        h.Press(EngineKey.SelectAll);
        h.Clipboard.SetText("😀x\uD800y");                 // a lone surrogate never gets in
        h.Press(EngineKey.Paste);
        Assert.Equal("😀xy", input.Value);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_glyph_boundary()
    {
        using var h = Field();
        var input = Input(h);
        const string text = "한글 Wide mm";
        input.Value = text;
        var y = FieldY(h);
        h.ClickAt(XOf(h, text, 1) + 2, y);                  // just past 한
        Assert.Equal((true, 1), (input.IsFocused, input.Caret));
        // The pause keeps the next click from pairing with this one as a double click, which would
        // select a word instead of placing the caret. The same holds for the later pauses.
        h.Seconds(1);
        // W lies between indexes 3 and 4, so one pixel to either side of its middle must choose
        // different boundaries.
        var midOfW = (XOf(h, text, 3) + XOf(h, text, 4)) / 2;
        h.ClickAt(midOfW - 1, y);
        Assert.Equal(3, input.Caret);
        h.Seconds(1);
        h.ClickAt(midOfW + 1, y);
        Assert.Equal(4, input.Caret);
        h.Seconds(1);
        // The field is 400 wide and its label 360, leaving 20 on each side, so a click 15 left of
        // the text still hits the field.
        h.ClickAt(XOf(h, text, 0) - 15, y);                 // left of the text
        Assert.Equal(0, input.Caret);
        h.Seconds(1);
        h.ClickAt(XOf(h, text, text.Length) + 60, y);      // right of it
        Assert.Equal(text.Length, input.Caret);

        h.Seconds(1);
        h.Drag(new Vector2(XOf(h, text, 3), y), new Vector2(XOf(h, text, 7), y));
        Assert.Equal("Wide", input.SelectedText);
        h.Seconds(1);
        // A shift click keeps the anchor the drag left at 3 and moves the other end to 9.
        h.ShiftClickAt(new Vector2(XOf(h, text, 9), y));
        Assert.Equal((3, 9), (input.SelectionStart, input.SelectionEnd));
        h.Seconds(1);
        h.ClickAt(XOf(h, text, 1), y);
        h.ClickAt(XOf(h, text, 1), y);                      // double click: the word
        Assert.Equal("한글", input.SelectedText);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view_and_clicks_follow_the_scroll()
    {
        using var h = Field();
        var input = Input(h);
        h.Click("Root/Name");
        // 80 characters at size 24 are far wider than the 360 label, which forces scrolling.
        var text = string.Concat(Enumerable.Repeat("abcdefghij", 8));
        h.Type(text);
        var label = h.Obj("Root/Name/Text").GetComponent<Label>()!;
        var rect = label.ScreenRect;
        // The caret has no name among the draw calls, so it is recognised as a rectangle at most 3
        // wide.
        var caret = h.Render.Calls.Last(c => c.Kind == "rect" && c.Dst.W <= 3);
        Assert.InRange(caret.Dst.X, rect.X, rect.Right);   // the caret at the end is in the box
        // The whole text is drawn as one run that starts left of the label, and the clip rectangle
        // hides what sticks out.
        var run = h.Render.Calls.Single(c => c.Text == text);
        Assert.True(run.Dst.X < rect.X);                    // the text starts left of the box
        Assert.NotNull(run.Clip);
        Assert.InRange(run.Clip!.Value.Right, rect.X, rect.Right + 4);

        // What shows at the left edge now is far into the text.
        h.Seconds(1);
        h.ClickAt(rect.X + 1, FieldY(h));
        // A loose range, since the exact index depends on glyph widths. Ignoring the scroll would
        // give about 0.
        Assert.InRange(input.Caret, 20, text.Length - 10);
        h.Press(EngineKey.Home);
        Assert.Equal(text, h.LabelText("Root/Name/Text"));
        // Home scrolls fully back, so the run starts at the label's left edge again, compared to
        // one decimal place.
        Assert.Equal(rect.X, h.Render.Calls.Single(c => c.Text == text).Dst.X, 1);
    }

    [Fact]
    public void Enter_submits_with_the_composition_committed_and_escape_only_leaves_the_field()
    {
        using var h = Field();
        var input = Input(h);
        var events = Events(h);
        h.World.Ui.HangulMode = true;
        h.Click("Root/Name");
        Keys(h, "dkssud");
        h.Press(EngineKey.Enter);
        // Starting 녕 commits 안, the first change; Enter commits 녕, the second, and submits after
        // that. Keys that merely alter the syllable in progress raise no change.
        Assert.Equal(["change", "change", "submit:안녕"], events.Seen);
        Assert.False(input.IsFocused);
        h.Type("x");
        Assert.Equal("안녕", input.Value);                  // unfocused fields take no text

        h.Click("Root/Name");
        // The click in the middle of the field lands right of the short text, so the caret is at
        // its end and 하 is appended.
        Keys(h, "gk");
        h.Press(EngineKey.Escape);
        // The field uses up this Escape: it commits 하 and drops the focus, and the game must not
        // see a back press.
        Assert.Equal(("안녕하", false, false), (input.Value, input.IsFocused, events.BackSeen));
        h.Press(EngineKey.Escape);
        Assert.True(events.BackSeen);                       // with no field focused it is the back key again

        // A click elsewhere commits too.
        h.Click("Root/Name");
        Keys(h, "rk");
        h.Click("Root/Away");
        Assert.Equal(("안녕하가", false), (input.Value, input.IsFocused));
    }

    [Fact]
    public void Submit_can_keep_the_focus_and_tab_moves_between_fields()
    {
        using var h = Field(keepFocus: true);
        var input = Input(h);
        h.Click("Root/Name");
        h.Type("hi");
        h.Press(EngineKey.Enter);
        Assert.True(input.IsFocused);
        Assert.Contains("submit:hi", Events(h).Seen);

        h.World.Ui.HangulMode = true;
        h.Press(EngineKey.Tab);
        var channel = Input(h, "Channel");
        Assert.True(channel.IsFocused);
        // Letters, 가 and the space are dropped, 1, 2 and 3 fill the limit of 3, and 4 no longer
        // fits. HangulMode is still on, but a digits-only field does not compose.
        h.Type("1a가23 4");                                 // digits only, no composing
        Assert.Equal(("123", ""), (channel.Value, channel.Composition));
        h.Press(EngineKey.Tab, shift: true);
        // Coming back with Shift+Tab puts the caret at 2, the end of "hi".
        Assert.Equal((true, 2), (input.IsFocused, input.Caret));
    }

    [Fact]
    public void Focused_field_shows_caret_placeholder_focus_tint_and_a_mode_mark_that_toggles()
    {
        using var h = Field();
        var input = Input(h);
        var background = h.Obj("Root/Name").GetComponent<Sprite>()!;
        Assert.Contains("name", h.DrawnTexts);
        Assert.DoesNotContain("한", h.DrawnTexts);
        h.Click("Root/Name");
        Assert.Equal(input.FocusColor, background.m_Tint);
        Assert.Contains("name", h.DrawnTexts);              // still there while empty
        // The mark draws both letters, 한 and A, whichever mode is active, and it appears with the
        // focus.
        Assert.Contains("한", h.DrawnTexts);
        Assert.Contains("A", h.DrawnTexts);
        var caretCalls = h.Render.Calls.Count(c => c.Kind == "rect" && c.Dst.W <= 3);
        Assert.Equal(1, caretCalls);
        // This wait ends in the hidden part of the blink, so the count of narrow rectangles drops
        // from one to zero.
        h.Seconds(0.6);
        Assert.Equal(0, h.Render.Calls.Count(c => c.Kind == "rect" && c.Dst.W <= 3)); // blinks

        // The mark sits at the label's right end; clicking it switches the composer, not the caret.
        var label = h.Obj("Root/Name/Text").GetComponent<Label>()!.ScreenRect;
        var mark = h.Render.Calls.Single(c => c.Text == "한");
        Assert.InRange(mark.Dst.X, label.X + label.W / 2, label.Right);
        Assert.False(h.World.Ui.HangulMode);
        // The offset of 4 puts the click inside the mark rather than on its corner. The mark lies
        // in the field, so the click must not cost it the focus.
        h.ClickAt(mark.Dst.X + 4, mark.Dst.Y + 4);
        Assert.True(h.World.Ui.HangulMode);
        Assert.True(input.IsFocused);
        h.Type("gks");
        // The underline is flat but wider than 3, which tells it from the caret, and it spans just
        // the syllable in progress.
        var underline = h.Render.Calls.Single(c => c.Kind == "rect" && c.Dst.H <= 3 && c.Dst.W > 3);
        Assert.Equal(h.Render.Text.Advance('한', FontSize), underline.Dst.W, 1);
        h.Press(EngineKey.HangulToggle);                    // Right Alt: commits, then Latin letters
        Assert.False(h.World.Ui.HangulMode);
        h.Type("a");
        Assert.Equal("한a", input.Value);

        h.Press(EngineKey.Escape);
        // Leaving the field has to put the background's own tint back and remove the mark.
        Assert.Equal(Color32.White, background.m_Tint);
        Assert.DoesNotContain("A", h.DrawnTexts);
    }

    [Fact]
    public void The_hint_on_switching_shows_beside_the_mark_only_while_the_field_is_empty()
    {
        using var h = Field();
        var input = Input(h);
        input.ModeHint = "Korean: Right Alt";
        Assert.DoesNotContain("Korean: Right Alt", h.DrawnTexts);
        h.Click("Root/Name");
        // Single also ensures that the hint is drawn just once.
        var hint = h.Render.Calls.Single(c => c.Text == "Korean: Right Alt");
        var mark = h.Render.Calls.Single(c => c.Text == "한");
        Assert.True(hint.Dst.X < mark.Dst.X);
        h.Type("a");
        Assert.DoesNotContain("Korean: Right Alt", h.DrawnTexts);
        // A placeholder that leaves no room keeps its place: the hint gives way.
        input.Value = "";
        // The value is empty again and the field still focused, so the hint could show; the long
        // placeholder is what must push it out.
        input.Placeholder = "a very long placeholder that fills";
        // Properties set directly reach the draw calls with the next frame, so one has to run
        // before the check.
        h.Frame();
        Assert.DoesNotContain("Korean: Right Alt", h.DrawnTexts);
    }
}
