using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Input;

namespace Gownery.Engine.Raylib.Tests;

public sealed class InputRoutingTests
{
    private static (string Text, EngineKey[] Keys) Route(bool hangul, string chars, params EngineKey[] keys)
    {
        var input = new RaylibInput { HangulMode = hangul };
        var frame = new InputFrame();
        input.Route(frame, [.. keys], chars.Select(c => (int)c).ToList());
        return (string.Concat(frame.Text.Select(char.ConvertFromUtf32)), [.. frame.KeysPressed.Order()]);
    }

    [Theory]
    [InlineData(false, "gks", "gks")]          // composer off: letters pass through
    [InlineData(false, "안녕", "안녕")]          // input method commits pass through
    [InlineData(true, "gks", "")]              // composing, nothing committed yet
    [InlineData(true, "gks rmf", "한 ")]       // a space commits the syllable before itself
    [InlineData(true, "gks1", "한1")]
    [InlineData(true, "안", "안")]              // commits from an input method still arrive
    public void Characters_reach_the_frame_through_the_composer_when_on(bool hangul, string chars, string text) =>
        Assert.Equal(text, Route(hangul, chars).Text);

    [Fact]
    public void Enter_commits_the_syllable_first_and_backspace_edits_the_composition()
    {
        var enter = Route(true, "gks", EngineKey.Enter);
        Assert.Equal("한", enter.Text);
        Assert.Equal([EngineKey.Enter], enter.Keys);

        var input = new RaylibInput { HangulMode = true };
        var frame = new InputFrame();
        input.Route(frame, [], "gks".Select(c => (int)c).ToList());
        frame.Clear();
        input.Route(frame, [EngineKey.Backspace], []);
        Assert.Empty(frame.KeysPressed);            // eaten by the composition: 한 -> 하
        frame.Clear();
        input.Route(frame, [EngineKey.Backspace, EngineKey.Backspace, EngineKey.Backspace], []);
        Assert.Equal([EngineKey.Backspace], frame.KeysPressed); // 하 -> ㅎ -> "", then the game's own
        Assert.Empty(frame.Text);
    }
}
