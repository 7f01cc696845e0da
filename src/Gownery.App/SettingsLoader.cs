using System.Reflection;
using System.Text.Json;
using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>
/// Reads content/settings.json, then lets the user's settings file override any of its keys.
/// A damaged file is reported and skipped; a value of the wrong type, or a key that is no setting,
/// is reported and skipped alone: the game still starts with every other value, the earlier file's for that key.
/// </summary>
public static class SettingsLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A null for a text setting is a wrong value, not an empty one the game would trip over.
        RespectNullableAnnotations = true,
    };

    public static GameSettings Load(IEnumerable<string> files, Action<string> report)
    {
        var merged = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    report($"settings: {file} is not a JSON object; ignored");
                    continue;
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (!IsSetting(p.Name)) report($"settings: {file}: {p.Name} is no setting (misspelt?); ignored");
                    else if (Fits(p)) merged[p.Name] = p.Value.Clone();
                    else report($"settings: {file}: {p.Name} has a value of the wrong type; ignored");
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                report($"settings: {file} could not be read ({e.Message.Split('.')[0]}); ignored");
            }
        }
        return JsonSerializer.Deserialize<GameSettings>(JsonSerializer.Serialize(merged), Options) ?? new GameSettings();
    }

    private static bool IsSetting(string name) =>
        typeof(GameSettings).GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase) is not null;

    // Tried on its own, so one wrong value never takes the others with it.
    private static bool Fits(JsonProperty p)
    {
        try
        {
            JsonSerializer.Deserialize<GameSettings>(JsonSerializer.Serialize(new Dictionary<string, JsonElement> { [p.Name] = p.Value }), Options);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
