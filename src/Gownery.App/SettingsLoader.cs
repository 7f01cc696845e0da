using System.Text.Json;
using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>
/// Reads content/settings.json, then lets the user's settings file override any of its keys.
/// A damaged file is reported and skipped; the game still starts with the other values.
/// </summary>
public static class SettingsLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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
                foreach (var p in doc.RootElement.EnumerateObject()) merged[p.Name] = p.Value.Clone();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                report($"settings: {file} could not be read ({e.Message.Split('.')[0]}); ignored");
            }
        }
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(JsonSerializer.Serialize(merged), Options) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            report($"settings: a value has the wrong type ({e.Path}); using the defaults");
            return new GameSettings();
        }
    }
}
