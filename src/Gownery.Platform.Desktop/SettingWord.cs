using Gownery.Engine.Logging;

namespace Gownery.Platform.Desktop;

/// <summary>
/// A settings word that picks one of a few behaviours ("Store": "slow"). Letter case and blanks do
/// not count; the empty word is the first choice, and so is an unknown one, which is logged with the words known.
/// </summary>
public static class SettingWord
{
    public static T Parse<T>(string setting, string? text, params (string Word, T Value)[] choices)
    {
        var word = (text ?? "").Trim().ToLowerInvariant();
        if (word.Length == 0) return choices[0].Value;
        foreach (var (known, value) in choices)
            if (known == word) return value;
        Log.Warn($"settings: {setting} \"{text}\" is not one of {string.Join(", ", choices.Select(c => c.Word))}; using {choices[0].Word}");
        return choices[0].Value;
    }
}
