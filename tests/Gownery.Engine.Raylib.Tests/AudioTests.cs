/*
 * Checks the audio backend in silent mode and, where a sound device exists, with real playback.
 * Wav writes small tone files into a temporary folder, so the tests need no sound assets. The
 * device test runs inside the window fixture and hands its findings back as a tuple, or null when
 * the backend turns out silent.
 */
using Gownery.Engine.Raylib.Audio;

namespace Gownery.Engine.Raylib.Tests;

[Collection("window")]
public sealed class AudioTests(WindowFixture fixture) : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("gownery-audio").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>A short 16-bit mono sine tone.</summary>
    private string Wav(string name, double seconds)
    {
        const int rate = 22050;
        var samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(Path.Combine(m_Dir, name)));
        // The RIFF size counts everything after its own field: 36 header bytes plus two bytes per
        // sample. Half a second gives 11,025 samples, 22,050 data bytes and a size of 22,086.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // Format 1 is plain PCM, followed by one channel, the sample rate and the bytes per
        // second.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A 440 Hz tone with a peak of 8000, well inside the 16-bit range, so the cast cannot
        // overflow.
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        return Path.Combine(m_Dir, name);
    }

    [Fact]
    public void Without_a_device_every_call_is_accepted_and_plays_nothing()
    {
        using var audio = new RaylibAudioBackend(openDevice: false);
        Assert.True(audio.IsSilent);
        var sound = audio.LoadSound(Wav("click.wav", 0.1));
        var music = audio.LoadMusic(Wav("title.wav", 0.5));
        Assert.NotNull(sound);
        Assert.NotNull(music);
        // The name is the file name without folder or extension.
        Assert.Equal(("click", "title"), (sound.Name, music.Name));
        audio.PlaySound(sound, 0.5f);
        audio.PlayMusic(music, 0.8f, loop: true);
        audio.SetMusicVolume(0.1f);
        audio.Update();
        // Even looping music that was just started counts as not playing when there is no device.
        Assert.False(audio.IsMusicPlaying);
        audio.StopMusic();
        Assert.Null(audio.LoadSound(Path.Combine(m_Dir, "missing.wav")));
        Assert.Null(audio.LoadMusic(Path.Combine(m_Dir, "missing.ogg")));
    }

    [SkippableFact]
    public void With_a_device_music_plays_once_or_loops_and_broken_files_are_refused()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var broken = Path.Combine(m_Dir, "broken.ogg");
        File.WriteAllText(broken, "not sound");
        var tone = Wav("tone.wav", 0.3);
        var result = fixture.Run(() =>
        {
            using var audio = new RaylibAudioBackend();
            // Null means that nothing could be measured, which is turned into a skip after the
            // run.
            if (audio.IsSilent) return ((bool, bool, bool, bool)?)null;
            var once = audio.LoadMusic(tone)!;
            audio.PlayMusic(once, 0.5f, loop: false);
            var playing = audio.IsMusicPlaying;
            // Playback advances only through Update, so the loop must keep calling it. Sixty waits
            // of 20 ms give the 0.3 second tone about 1.2 seconds to end.
            for (var i = 0; i < 60 && audio.IsMusicPlaying; i++) { audio.Update(); Raylib_cs.Raylib.WaitTime(0.02); }
            var ended = !audio.IsMusicPlaying;
            audio.PlayMusic(once, 0.5f, loop: true);
            // Forty waits last about 0.8 seconds, longer than the tone, so music still playing
            // must have started over.
            for (var i = 0; i < 40; i++) { audio.Update(); Raylib_cs.Raylib.WaitTime(0.02); }
            var looping = audio.IsMusicPlaying;
            var refused = audio.LoadMusic(broken) is null && audio.LoadSound(broken) is null;
            return (playing, ended, looping, refused);
        });
        Skip.If(result is null, "skipped: no sound device (audio is silent here)");
        Assert.Equal((true, true, true, true), result.Value);
    }
}
