using YamlDotNet.RepresentationModel;

namespace Gownery.Engine.Scenes;

/// <summary>
/// Work the first scene load would otherwise do on the window thread: finding the behaviour
/// classes and getting the YAML reader going. Safe on any thread; loading still reports every
/// problem with its file and line, so a failure here is only logged.
/// </summary>
public static class ScenePreload
{
    public static void Warm(string contentRoot)
    {
        ComponentRegistry.Find(nameof(ScenePreload), out _);
        var main = Path.Combine(contentRoot, "scene", "main.yaml");
        try
        {
            if (File.Exists(main)) new YamlStream().Load(new StringReader(File.ReadAllText(main)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlDotNet.Core.YamlException)
        {
            Logging.Log.Debug($"scene preload skipped: {e.Message}");
        }
    }
}
