using Gownery.Engine.Backend;

namespace Gownery.Engine.Headless;

/// <summary>No sound device: clips "load" when their file exists and every play is recorded, not heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed record Clip(string Name) : ISoundClip, IMusicClip;

    public bool IsSilent => true;

    /// <summary>Names of sounds played, in order (tests read it).</summary>
    public List<string> Played { get; } = [];

    /// <summary>The volume of each entry of <see cref="Played"/>.</summary>
    public List<float> PlayedVolumes { get; } = [];

    public string? CurrentMusic { get; private set; }
    public float MusicVolume { get; private set; }

    public ISoundClip? LoadSound(string path) => File.Exists(path) ? new Clip(Path.GetFileNameWithoutExtension(path)) : null;
    public IMusicClip? LoadMusic(string path) => File.Exists(path) ? new Clip(Path.GetFileNameWithoutExtension(path)) : null;

    public bool Paused { get; set; }

    public void PlaySound(ISoundClip clip, float volume)
    {
        if (Paused) return;
        Played.Add(clip.Name);
        PlayedVolumes.Add(volume);
    }

    public void PlayMusic(IMusicClip clip, float volume, bool loop)
    {
        CurrentMusic = clip.Name;
        MusicVolume = volume;
    }

    public void StopMusic() => CurrentMusic = null;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public bool IsMusicPlaying => CurrentMusic is not null;
    public void Update() { }
}
