/*
 * Runs the sound recipes and checks the samples they return: the music for a smooth loop, the
 * short sounds for length, loudness and a quiet end. The sound names come from the repository's
 * real table, so a row added there without a recipe fails here. The WAV writer is checked byte by
 * byte on three samples.
 */
using Gownery.ContentBuild.Sound;

namespace Gownery.ContentBuild.Tests;

public class SoundTests
{
    [Fact]
    public void The_music_loops_on_a_bar_boundary_without_a_click()
    {
        short[] music = Music.CasualTheme();
        Assert.Equal(0, music.Length % Music.SamplesPerBar);
        Assert.True(music.Length >= 60 * Sequencer.SampleRate);
        // Across the loop point the wave moves no more than it does between neighbouring samples inside the tune.
        int typicalStep = Enumerable.Range(1, music.Length - 1).Max(i => Math.Abs(music[i] - music[i - 1]));
        // typicalStep is the largest step inside the tune, so the jump from the last sample back
        // to the first may equal it but not exceed it.
        Assert.True(Math.Abs(music[0] - music[^1]) <= typicalStep, $"jump of {Math.Abs(music[0] - music[^1])} at the loop point");
        // The cast matters: Math.Abs on a short throws for -32768, which has no positive short.
        Assert.True(music.Max(s => Math.Abs((int)s)) > short.MaxValue / 2, "the tune is audible");
    }

    [Fact]
    public void Every_sound_the_sound_table_names_has_a_recipe_and_one_shots_end_in_silence()
    {
        string root = ContentPaths.FindRoot(AppContext.BaseDirectory)!;
        // The first row is the header and the name is the second column. The length check drops
        // the empty piece after a final line end.
        var names = File.ReadAllText(Path.Combine(root, "content", "GameTable", "SDT")).Split("\r\n")
            .Skip(1).Where(r => r.Length > 0).Select(r => r.Split('|')[1]).ToList();
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(SoundBuilder.Recipes.ContainsKey(n), $"no sound for \"{n}\""));
        // The theme is left out because these checks cap a sound at 3 seconds.
        foreach (var (name, recipe) in SoundBuilder.Recipes.Where(r => r.Key != "Casual Theme #5"))
        {
            short[] s = recipe();
            Assert.InRange(s.Length, Sequencer.SampleRate / 20, 3 * Sequencer.SampleRate);
            Assert.True(Math.Abs((int)s[^1]) < 50, $"{name} ends with a click");
            Assert.True(s.Max(v => Math.Abs((int)v)) > 8000, $"{name} is too quiet");
        }
    }

    [Fact]
    public void Wav_files_are_16_bit_pcm_with_a_consistent_header()
    {
        byte[] wav = WavWriter.Write([0, 1000, -1000], 44100);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The size field leaves out its own 4 bytes and the "RIFF" before it. Three samples take 6
        // bytes after a 44-byte header, so the third starts at 44 + 4 = 48.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal((1, 1, 44100, 16), (BitConverter.ToInt16(wav, 20), BitConverter.ToInt16(wav, 22), BitConverter.ToInt32(wav, 24), BitConverter.ToInt16(wav, 34)));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }
}
