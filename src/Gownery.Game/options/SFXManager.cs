using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Core;

namespace Gownery.Game.Options;

/// <summary>
/// Plays every sound by name. The sound table decides what is music (one looping track) and
/// what is a one-shot effect; the two switches of the options window decide what is heard.
/// </summary>
public sealed class SFXManager : Behaviour
{
    /// <summary>Names of the game's sound clips, set in the scene; clips load on first use.</summary>
    public string[] m_AudioSource = [];

    public MusicPlayer? m_BGMAudioAource;
    public string m_LastPlayBGMFileName = "";

    /// <summary>Where "Battle" draws its number from; tests pin it.</summary>
    public Random m_Random = new();

    protected internal override void Start() => m_BGMAudioAource ??= new MusicPlayer(World.Resources.Audio);

    // Every click answers with a sound within the frame; a button's own ClickSound adds to it.
    protected internal override void OnEnable() => Engine.UI.Button.AnyClicked += OnAnyClick;

    protected internal override void OnDisable() => Engine.UI.Button.AnyClicked -= OnAnyClick;

    private void OnAnyClick(Engine.UI.Button button)
    {
        if (ReferenceEquals(button.World, World)) PlaySound("button", false, 1);
    }

    /// <summary>The first listed clip with exactly this name that loads; null when none.</summary>
    public string? FindSoundClip(string _SFXFileName)
    {
        foreach (var name in m_AudioSource)
            if (string.Equals(name, _SFXFileName, StringComparison.Ordinal)) return name;
        return null;
    }

    public void PlaySound(string _SFXFileName, bool IgnoreOption, float _fPitch)
    {
        var name = _SFXFileName == "Battle" ? $"Battle0{m_Random.Next(1, 6)}" : _SFXFileName;
        var row = Main.m_GameTableManager.Find_SDT_Table(name);
        if (row is { m_isBGM: 1 })
        {
            m_BGMAudioAource ??= new MusicPlayer(World.Resources.Audio);
            m_BGMAudioAource.SetClip(FindSoundClip(name), MusicPath(name), row.m_fDefaultVolume);
            if ((Switch(OptionTypeIndex.BGM) && name != m_LastPlayBGMFileName) || IgnoreOption) m_BGMAudioAource.Play();
            m_LastPlayBGMFileName = name;
            return;
        }
        var volume = row is null ? 0.6f : 0.3f;
        if (!Switch(OptionTypeIndex.SoundFx) && !IgnoreOption) return;
        if (FindSoundClip(name) is { } clip) World.Resources.PlaySound(clip, volume);
    }

    public void ActiveBGM(bool _isActive)
    {
        if (m_BGMAudioAource is null) return;
        if (_isActive) m_BGMAudioAource.Play();
        else
        {
            m_BGMAudioAource.Stop();
            m_LastPlayBGMFileName = "";
        }
    }

    private static bool Switch(OptionTypeIndex which) => Main.m_PauseWindow?.GetOptionOnOffState(which) ?? true;

    private string? MusicPath(string name)
    {
        var folder = Path.Combine(World.Resources.GeneratedFolder, "sound");
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var p = Path.Combine(folder, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>The music source: one clip, looping, with a volume; silent without a clip.</summary>
public sealed class MusicPlayer(IAudioBackend? audio)
{
    private IMusicClip? m_Clip;
    private string? m_ClipName;

    public string? ClipName => m_ClipName;
    public float Volume { get; private set; } = 1;
    public bool IsPlaying { get; private set; }

    /// <summary>Sets the clip (loading it once per name), looping on, and the volume.</summary>
    public void SetClip(string? clipName, string? path, float volume)
    {
        Volume = Math.Clamp(volume, 0, 1);
        if (clipName != m_ClipName)
        {
            m_ClipName = clipName;
            m_Clip = clipName is not null && path is not null ? audio?.LoadMusic(path) : null;
            if (clipName is not null && m_Clip is null) Log.Warn($"music \"{clipName}\" could not be loaded");
        }
        audio?.SetMusicVolume(Volume);
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        IsPlaying = m_Clip is not null;
        if (m_Clip is not null) audio?.PlayMusic(m_Clip, Volume, loop: true);
    }

    public void Stop()
    {
        IsPlaying = false;
        audio?.StopMusic();
    }
}
