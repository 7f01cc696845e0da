namespace Gownery.Game.Options;

/// <summary>Index of a sound switch.</summary>
public enum OptionTypeIndex
{
    BGM = 0,
    SoundFx = 1,
}
