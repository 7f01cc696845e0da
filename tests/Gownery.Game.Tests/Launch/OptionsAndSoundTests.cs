/*
 * Checks the sound and music switches, the option file that keeps them, and the rules by which
 * sounds are played. The switch tests open the pause window from the dressing room and click 2203
 * for music or 2202 for effects, then read the file and the recorded audio. The playback tests
 * call the sound manager directly and read the names and volumes that the harness recorded. Boot
 * and the title may play sounds of their own, so the recordings are cleared before counting.
 */
using Gownery.Game.Core;
using Gownery.Game.Options;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class OptionsAndSoundTests
{
    private static string OptionFile(BootedGame g) => Path.Combine(g.DataDir, PauseWindow.OptionFileName);

    [Fact]
    public void Without_a_file_both_switches_show_on_and_no_file_is_written_until_a_click()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        Main.m_PauseWindow.OpenWindow();
        g.H.Frame();

        Assert.True(Main.m_PauseWindow.m_SoundToggle!.Value);
        Assert.True(Main.m_PauseWindow.m_BGMToggle!.Value);
        Assert.False(File.Exists(OptionFile(g)));
    }

    [Fact]
    public void Music_off_writes_0_1_and_stops_it_and_on_writes_1_1_and_restarts_the_track()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        Main.m_PauseWindow.OpenWindow();
        g.H.Frame();
        Assert.Equal("Casual Theme #5", g.H.Audio.CurrentMusic);

        g.H.Click(2203);
        // Music comes first in the file and effects second, so switching only the music off gives
        // 0,1.
        Assert.Equal("0,1", File.ReadAllText(OptionFile(g)).TrimEnd());
        Assert.Null(g.H.Audio.CurrentMusic);
        // Stopping by the switch also clears the remembered name, unlike a track asked for while
        // music is already off, whose name is kept.
        Assert.Equal("", Main.m_SFXManager.m_LastPlayBGMFileName);

        g.H.Click(2203);
        Assert.Equal("1,1", File.ReadAllText(OptionFile(g)).TrimEnd());
        Assert.Equal("Casual Theme #5", g.H.Audio.CurrentMusic);

        g.H.Click(2202);
        Assert.Equal("1,0", File.ReadAllText(OptionFile(g)).TrimEnd());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switches_show_their_track_over_the_window_on_or_off(bool on)
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        Main.m_PauseWindow.OpenWindow();
        g.H.Frame();
        if (!on)
        {
            g.H.Click(2203);
            g.H.Click(2202);
        }
        g.H.Frame();
        // Order of the last frame's draw calls that came from each sprite.
        var atlas = g.H.World.Resources.Atlas;
        // Finds the last draw call that used the sprite's atlas page with a source area inside the
        // sprite. A sprite drawn in several pieces is therefore found too, and one that was not
        // drawn gives -1.
        int LastDrawOf(string sprite)
        {
            var s = atlas.Find(sprite)!;
            var page = atlas.PageFile(s.Page);
            return g.H.Render.Calls.ToList().FindLastIndex(c => c.Texture == page
                && c.Src.X >= s.X && c.Src.Y >= s.Y && c.Src.X + c.Src.W <= s.X + s.W && c.Src.Y + c.Src.H <= s.Y + s.H);
        }
        var window = LastDrawOf("ui_window");
        // Later calls paint over earlier ones, so a higher index means the track lies on top of
        // the window.
        Assert.True(LastDrawOf("ui_toggle_off") > window, "the switch's track is hidden behind the window");
        Assert.Equal(on, LastDrawOf("ui_toggle_on") > window);
        if (!on) Assert.Equal(-1, LastDrawOf("ui_toggle_on"));
    }

    /// <summary>
    /// A damaged file is ignored as a whole: "0" alone would mean music off, yet both switches stay
    /// on.
    /// </summary>
    [Theory]
    [InlineData("0,1", false, true)]
    [InlineData("1,0", true, false)]
    [InlineData("0", true, true)]        // damaged: too few values
    [InlineData("x,1", true, true)]      // damaged: not a number
    [InlineData(",", true, true)]
    public void The_option_file_sets_the_switches_and_a_damaged_one_leaves_both_on(string line, bool music, bool effects)
    {
        // Written during boot setup, so the file is there when the game loads its options.
        using var g = BootedGame.Boot(b => File.WriteAllText(Path.Combine(b.DataDir, PauseWindow.OptionFileName), line + "\n"));
        g.H.Frame(40);
        Assert.Equal(music, Main.m_PauseWindow.GetOptionOnOffState(OptionTypeIndex.BGM));
        Assert.Equal(effects, Main.m_PauseWindow.GetOptionOnOffState(OptionTypeIndex.SoundFx));
        // Music asked for while switched off is set up but silent.
        Assert.Equal(music ? "Casual Theme #5" : null, g.H.Audio.CurrentMusic);
        Assert.Equal("Casual Theme #5", Main.m_SFXManager.m_LastPlayBGMFileName);
    }

    [Fact]
    public void Battle_plays_one_of_the_five_numbered_sounds_never_Battle_itself()
    {
        using var g = BootedGame.Boot().ToTitle();
        var sfx = Main.m_SFXManager;
        // A fixed seed makes the 40 picks the same on each run, so the check that all five sounds
        // occur cannot fail by chance.
        sfx.m_Random = new Random(7);
        g.H.Audio.Played.Clear();
        for (var i = 0; i < 40; i++) sfx.PlaySound("Battle", false, 1);

        Assert.Equal(40, g.H.Audio.Played.Count);
        Assert.All(g.H.Audio.Played, n => Assert.Matches("^Battle0[1-5]$", n));
        Assert.Equal(5, g.H.Audio.Played.Distinct().Count());
    }

    [Fact]
    public void A_listed_effect_plays_at_0_3_an_unlisted_one_at_0_6_and_switched_off_only_when_ignoring_the_option()
    {
        using var g = BootedGame.Boot().ToTitle();
        var sfx = Main.m_SFXManager;
        var tables = Main.m_GameTableManager;
        // Take "error" out of the sound table: its clip stays, so it is an unlisted effect.
        tables.m_SDT = tables.m_SDT.Where(r => r?.m_SoundFileName != "error").ToArray();
        var audio = g.H.Audio;
        audio.Played.Clear();
        audio.PlayedVolumes.Clear();

        sfx.PlaySound("camera", false, 1);
        sfx.PlaySound("error", false, 1);
        // From here on effects are off, so a sound needs true as its second argument to be heard.
        Main.m_PauseWindow.m_OptionState[(int)OptionTypeIndex.SoundFx] = 0;
        sfx.PlaySound("camera", false, 1);
        sfx.PlaySound("camera", true, 1);
        // A name with no clip plays nothing, even when the option is ignored, so three of the five
        // calls are recorded.
        sfx.PlaySound("nosuchsound", true, 1);

        Assert.Equal(["camera", "error", "camera"], audio.Played);
        Assert.Equal([0.3f, 0.6f, 0.3f], audio.PlayedVolumes);
    }

    [Fact]
    public void Asking_twice_for_the_playing_track_does_not_restart_it()
    {
        using var g = BootedGame.Boot().ToTitle();
        var player = Main.m_SFXManager.m_BGMAudioAource!;
        // Stops the audio behind the sound manager's back. The manager still takes the track as
        // playing, so a restart would show up as current music.
        g.H.Audio.StopMusic();
        Main.m_SFXManager.PlaySound("Casual Theme #5", false, 1);
        Assert.Null(g.H.Audio.CurrentMusic);
        Assert.Equal(0.6f, player.Volume);
        // With true as the second argument, the same name does start the track again.
        Main.m_SFXManager.PlaySound("Casual Theme #5", true, 1);
        Assert.Equal("Casual Theme #5", g.H.Audio.CurrentMusic);
    }
}
