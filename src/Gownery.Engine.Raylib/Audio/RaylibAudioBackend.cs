/*
 * Loads sound effects and music through Raylib and plays them, with one music track current at a
 * time. The constructor opens the device, the load methods hand out clips that own native handles,
 * and the play methods take those clips back. Update has to run every frame, because it feeds the
 * current track and notices when it ends. The pause flag is shared: it blocks new sounds, holds
 * the track and stops Update from dropping it. Dispose releases the clips before it closes the
 * device.
 */
using System.Runtime.InteropServices;
using System.Text;
using Gownery.Engine.Backend;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Audio;

/// <summary>
/// Sounds and one music stream on Raylib. Without a device every call is accepted and plays
/// nothing; clips still load (as silent handles) so the game's bookkeeping stays the same.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerSound = 4;
    private readonly List<SoundClip> m_Sounds = [];
    private readonly List<MusicClip> m_Music = [];
    private MusicClip? m_Playing;
    /// <summary>
    /// Records that opening was attempted, not that it worked: it is true even with no sound card,
    /// so IsSilent also asks Raylib.
    /// </summary>
    private bool m_Opened;
    private bool m_Paused;

    /// <summary>Opens the default device; pass false to stay silent on purpose (tests, --mute).</summary>
    public RaylibAudioBackend(bool openDevice = true)
    {
        if (!openDevice) return;
        // Must come before InitAudioDevice, since ALSA prints its errors while the device is being
        // opened.
        AlsaQuiet.Apply();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        m_Opened = true;
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            BackendLog.Write("no sound device; audio is silent");
    }

    public bool IsSilent => !m_Opened || !Raylib_cs.Raylib.IsAudioDeviceReady();

    /// <summary>
    /// False while paused, although m_Playing still holds the track.
    /// </summary>
    public bool IsMusicPlaying => m_Playing is { } m && !IsSilent && Raylib_cs.Raylib.IsMusicStreamPlaying(m.Native);

    public ISoundClip? LoadSound(string path)
    {
        if (!File.Exists(path))
        {
            BackendLog.Write($"sound not found: {path}");
            return null;
        }
        var clip = new SoundClip(Path.GetFileNameWithoutExtension(path));
        // This clip has no voices, so PlaySound ignores it, and it stays out of m_Sounds because
        // there is nothing to unload.
        if (IsSilent) return clip;
        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            BackendLog.Write($"sound could not be read: {path}");
            return null;
        }
        clip.Voices.Add(sound);
        // Aliases share the samples, so a click can overlap the previous one instead of restarting it.
        for (var i = 1; i < VoicesPerSound; i++) clip.Voices.Add(Raylib_cs.Raylib.LoadSoundAlias(sound));
        m_Sounds.Add(clip);
        return clip;
    }

    public unsafe IMusicClip? LoadMusic(string path)
    {
        if (!File.Exists(path))
        {
            BackendLog.Write($"music not found: {path}");
            return null;
        }
        var clip = new MusicClip(Path.GetFileNameWithoutExtension(path));
        if (IsSilent) return clip;
        try
        {
            // The stream keeps reading these bytes while it plays: pin them for the clip's life.
            clip.Bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackendLog.Write($"music could not be read: {path}: {e.Message}");
            return null;
        }
        clip.Pin = GCHandle.Alloc(clip.Bytes, GCHandleType.Pinned);
        // Raylib chooses the decoder from this C string, so it needs the dot, lower case and a
        // closing zero: "Song.OGG" gives ".ogg\0".
        var ext = Encoding.ASCII.GetBytes(Path.GetExtension(path).ToLowerInvariant() + "\0");
        fixed (byte* e = ext)
            clip.Native = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)e, (byte*)clip.Pin.AddrOfPinnedObject(), clip.Bytes.Length);
        if (!Raylib_cs.Raylib.IsMusicValid(clip.Native))
        {
            // The clip never reaches m_Music, so Dispose would not free this pin.
            clip.Pin.Free();
            BackendLog.Write($"music could not be decoded: {path}");
            return null;
        }
        clip.Loaded = true;
        m_Music.Add(clip);
        return clip;
    }

    public bool Paused
    {
        get => m_Paused;
        set
        {
            if (m_Paused == value) return;
            m_Paused = value;
            // The flag is already stored, so a track started later still begins paused.
            if (m_Playing is null || IsSilent) return;
            if (value) Raylib_cs.Raylib.PauseMusicStream(m_Playing.Native);
            else Raylib_cs.Raylib.ResumeMusicStream(m_Playing.Native);
        }
    }

    public void PlaySound(ISoundClip clip, float volume)
    {
        // A sound asked for while paused is dropped, not played on resume.
        if (m_Paused || IsSilent || clip is not SoundClip s || s.Voices.Count == 0) return;
        var voice = s.Voices[s.Next];
        // Voices take turns: with four, plays use 0, 1, 2, 3, then 0 again, so a fifth quick play
        // restarts the oldest.
        s.Next = (s.Next + 1) % s.Voices.Count;
        Raylib_cs.Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0, 1));
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void PlayMusic(IMusicClip clip, float volume, bool loop)
    {
        if (IsSilent || clip is not MusicClip m || !m.Loaded) return;
        StopMusic();
        m.Native.Looping = loop;
        Raylib_cs.Raylib.PlayMusicStream(m.Native);
        Raylib_cs.Raylib.SetMusicVolume(m.Native, Math.Clamp(volume, 0, 1));
        // Started first and then paused, so that clearing Paused can resume it.
        if (m_Paused) Raylib_cs.Raylib.PauseMusicStream(m.Native);
        m_Playing = m;
    }

    public void StopMusic()
    {
        if (m_Playing is null) return;
        if (!IsSilent) Raylib_cs.Raylib.StopMusicStream(m_Playing.Native);
        m_Playing = null;
    }

    public void SetMusicVolume(float volume)
    {
        if (m_Playing is null || IsSilent) return;
        Raylib_cs.Raylib.SetMusicVolume(m_Playing.Native, Math.Clamp(volume, 0, 1));
    }

    public void Update()
    {
        // A paused stream reads as not playing: keep it until it is resumed.
        if (m_Playing is null || IsSilent || m_Paused) return;
        Raylib_cs.Raylib.UpdateMusicStream(m_Playing.Native);
        // A track that does not loop has reached its end here; forgetting it leaves StopMusic and
        // the volume call nothing to act on.
        if (!Raylib_cs.Raylib.IsMusicStreamPlaying(m_Playing.Native)) m_Playing = null;
    }

    public void Dispose()
    {
        StopMusic();
        var ready = m_Opened && Raylib_cs.Raylib.IsAudioDeviceReady();
        if (ready)
        {
            foreach (var s in m_Sounds)
            {
                // Aliases go first, because voice 0 owns the samples they share.
                for (var i = 1; i < s.Voices.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(s.Voices[i]);
                if (s.Voices.Count > 0) Raylib_cs.Raylib.UnloadSound(s.Voices[0]);
            }
            foreach (var m in m_Music) Raylib_cs.Raylib.UnloadMusicStream(m.Native);
        }
        // Pins are freed only after the streams that read the bytes are unloaded, and also when
        // the device is not ready.
        foreach (var m in m_Music)
            if (m.Pin.IsAllocated) m.Pin.Free();
        m_Sounds.Clear();
        m_Music.Clear();
        if (ready) Raylib_cs.Raylib.CloseAudioDevice();
        // Makes IsSilent true, so later calls do nothing native and a second Dispose finds nothing
        // to release.
        m_Opened = false;
    }

    private sealed class SoundClip(string name) : ISoundClip
    {
        public string Name { get; } = name;
        public List<Sound> Voices { get; } = [];
        public int Next { get; set; }
    }

    private sealed class MusicClip(string name) : IMusicClip
    {
        public string Name { get; } = name;
        public byte[]? Bytes { get; set; }
        /// <summary>
        /// A field, not a property: GCHandle is a struct, and Free on a returned copy would leave
        /// this one still marked allocated.
        /// </summary>
        public GCHandle Pin;
        public Music Native;
        public bool Loaded { get; set; }
    }
}
