using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Scenes;

namespace Gownery.Engine.Resources;

/// <summary>
/// Content by name from one content root: text assets, atlas sprites, templates and sound clips.
/// A missing resource is logged once by name and then simply yields nothing.
/// </summary>
public sealed class ContentResources
{
    private readonly HashSet<string> m_Reported = [];
    private readonly Dictionary<string, ISoundClip?> m_Sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture?> m_Textures = new(StringComparer.Ordinal);
    private Atlas? m_Atlas;
    private TemplateLibrary? m_Templates;

    public ContentResources(string root, IRenderBackend? render, IAudioBackend? audio)
    {
        Root = root;
        Render = render;
        Audio = audio;
    }

    /// <summary>No content: everything is missing (worlds built in unit tests).</summary>
    public static ContentResources Empty => new("", null, null);

    public string Root { get; }
    public IRenderBackend? Render { get; }
    public IAudioBackend? Audio { get; }

    public string SceneFolder => Path.Combine(Root, "scene");
    public string GeneratedFolder => Path.Combine(Root, "generated");

    public Atlas Atlas => m_Atlas ??= Root.Length == 0 ? Atlas.Empty : Atlas.Load(Path.Combine(GeneratedFolder, "atlas", "atlas.json"));

    public TemplateLibrary Templates => m_Templates ??= new TemplateLibrary(this);

    /// <summary>Text asset "GameTable/ITM2" = the file content/GameTable/ITM2 (also tried with .txt); null when missing.</summary>
    public string? Text(string name)
    {
        var path = FilePath(name, "text");
        if (path is null) return null;
        if (File.Exists(path)) return File.ReadAllText(path);
        if (File.Exists(path + ".txt")) return File.ReadAllText(path + ".txt");
        Missing("text", name);
        return null;
    }

    public SpriteInfo? Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = Atlas.Find(name);
        if (s is null) Missing("sprite", name);
        return s;
    }

    /// <summary>The sprite's page once it has arrived; null while it is still loading (the sprite is then not drawn).</summary>
    public ITexture? SpritePage(SpriteInfo s) => Atlas.Page(s.Page, Render);

    /// <summary>The dye map of the sprite's page once it has arrived; null while loading or when the sprite cannot be dyed.</summary>
    public ITexture? SpriteDyeMap(SpriteInfo s) => s.DyeRegions is null || Atlas.DyeMapOf(s.Page) is not (>= 0 and var map) ? null : Atlas.Page(map, Render);

    /// <summary>
    /// Starts loading, behind whatever is on screen, the atlas pages behind the given names: a page
    /// group ("ui", "wardrobe_hair"), a sprite, or an item template (the pages of its layers).
    /// Returns the pages asked for, for <see cref="PagesReady"/>. An unknown name is logged once.
    /// </summary>
    public IReadOnlyList<int> Preload(IEnumerable<string> names)
    {
        // In the order named: the worker decodes warming requests first come, first served.
        var pages = new List<int>();
        var seen = new HashSet<int>();
        void Add(int page)
        {
            if (seen.Add(page)) pages.Add(page);
        }
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var known = false;
            foreach (var p in Atlas.PagesOfGroup(name)) { Add(p); known = true; }
            if (Atlas.Find(name) is { } sprite) { Add(sprite.Page); known = true; }
            else if (Templates.Contains(name))
            {
                known = true;
                foreach (var layer in Templates.SpriteNames(name))
                    if (Atlas.Find(layer) is { } s) Add(s.Page);
            }
            if (!known) Missing("preload", name);
        }
        foreach (var p in pages) Atlas.Preload(p, Render);
        return pages;
    }

    /// <summary>True when every page has arrived (or failed for good): drawing them waits no longer.</summary>
    public bool PagesReady(IEnumerable<int> pages) => Render is null || pages.All(Atlas.IsSettled);

    /// <summary>A picture file under the content root (PNG), loaded once.</summary>
    public ITexture? Texture(string name)
    {
        if (m_Textures.TryGetValue(name, out var t)) return t;
        var path = FilePath(name, "texture");
        t = path is not null && File.Exists(path) ? Render?.LoadTexture(path) : null;
        if (t is null) Missing("texture", name);
        return m_Textures[name] = t;
    }

    /// <summary>Sound clip NAME from content/generated/sound/NAME.wav (or .ogg).</summary>
    public ISoundClip? Sound(string name)
    {
        if (m_Sounds.TryGetValue(name, out var clip)) return clip;
        clip = null;
        if (SafeName.IsSafe(name) && Audio is not null)
        {
            foreach (var ext in new[] { ".wav", ".ogg" })
            {
                var path = Path.Combine(GeneratedFolder, "sound", name + ext);
                if (File.Exists(path)) { clip = Audio.LoadSound(path); break; }
            }
        }
        if (clip is null) Missing("sound", name);
        return m_Sounds[name] = clip;
    }

    /// <summary>Plays a sound clip by name; a missing one plays nothing.</summary>
    public void PlaySound(string name, float volume = 1)
    {
        if (Sound(name) is { } clip) Audio!.PlaySound(clip, volume);
    }

    /// <summary>Builds a template by name as a child of parent; null (logged once) when there is none.</summary>
    public SceneObject? Instantiate(string templateName, SceneObject? parent) => Templates.Instantiate(templateName, parent);

    private string? FilePath(string name, string kind)
    {
        if (!SafeName.IsSafe(name) || Root.Length == 0)
        {
            Missing(kind, name);
            return null;
        }
        return Path.Combine(Root, name);
    }

    internal void Missing(string kind, string name)
    {
        lock (m_Reported)
            if (!m_Reported.Add(kind + ":" + name)) return;
        Log.Error($"missing {kind} resource: \"{name}\"");
    }
}
