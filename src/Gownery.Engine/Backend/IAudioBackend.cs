namespace Gownery.Engine.Backend;

/// <summary>A loaded sound effect.</summary>
public interface ISoundClip
{
    string Name { get; }
}

/// <summary>A loaded music stream.</summary>
public interface IMusicClip
{
    string Name { get; }
}

/// <summary>
/// Sound output. With no device (<see cref="IsSilent"/>) every call is accepted and plays
/// nothing, so the game never has to care.
/// </summary>
public interface IAudioBackend
{
    bool IsSilent { get; }

    /// <summary>Loads a WAV or OGG file; null (and a logged error) when it cannot be read.</summary>
    ISoundClip? LoadSound(string path);
    IMusicClip? LoadMusic(string path);

    void PlaySound(ISoundClip clip, float volume);
    void PlayMusic(IMusicClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
    bool IsMusicPlaying { get; }

    /// <summary>
    /// While paused (an ad over the game) the music holds its place and effects are not played;
    /// music started meanwhile waits paused. Unpausing resumes where it stopped.
    /// </summary>
    bool Paused { get; set; }

    /// <summary>Feeds the music stream; called once per frame.</summary>
    void Update();
}
