/*
 * Keeps a name-to-YAML-node index of scene templates and builds scene objects from it on demand.
 * The first access to the index scans both content folders; lookups, builds and registrations
 * afterwards share that one dictionary. Files and registered text pass through the same indexing
 * step, where the first definition of a name wins, so scan order decides which duplicate survives.
 * Entries hold parsed nodes only, so a template that parses can still fail when it is
 * instantiated.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Gownery.Engine.Scenes;

/// <summary>
/// Every template of the content root: each *.yaml with a top-level 'templates:' key under
/// content/scene/ and content/generated/templates/, indexed by name on first use.
/// </summary>
public sealed class TemplateLibrary
{
    internal sealed record Entry(string Name, string File, YamlNode Node);

    private readonly ContentResources m_Res;
    private Dictionary<string, Entry>? m_Entries;

    internal TemplateLibrary(ContentResources res) => m_Res = res;

    public IEnumerable<string> Names => Entries.Keys;
    public bool Contains(string name) => Entries.ContainsKey(name);

    internal Entry? Find(string name) => Entries.GetValueOrDefault(name);

    /// <summary>Sprite names the template draws (its Sprite and SpriteName values), without building it.</summary>
    public IReadOnlyList<string> SpriteNames(string name)
    {
        var found = new List<string>();
        if (Find(name) is { } e) CollectSprites(e.Node, found);
        return found;
    }

    /// <summary>
    /// Walks the node tree in document order and keeps repeats. A sprite key with non-empty text is
    /// recorded; if its value is a map or list the walk descends into it, and an empty scalar adds
    /// nothing.
    /// </summary>
    private static void CollectSprites(YamlNode node, List<string> into)
    {
        switch (node)
        {
            case YamlMappingNode m:
                foreach (var (k, v) in m.Children)
                {
                    if (k is YamlScalarNode { Value: "Sprite" or "SpriteName" } && v is YamlScalarNode { Value: { Length: > 0 } sprite })
                        into.Add(sprite);
                    else CollectSprites(v, into);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var child in seq.Children) CollectSprites(child, into);
                break;
        }
    }

    /// <summary>Adds templates from text (tests, tools); problems are logged.</summary>
    public void Register(string yaml, string fileName) => Index(yaml, fileName, Entries);

    /// <summary>Builds the template as a child of parent; null (logged) when missing or broken.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent)
    {
        // An unknown name and a failed build both return null, but take different paths: the first
        // is reported through the resources, the second is logged with the loader's message.
        var e = Find(name);
        if (e is null)
        {
            m_Res.Missing("template", name);
            return null;
        }
        try
        {
            // The parent's world takes precedence, so the new object joins the same world;
            // World.Current serves only when there is no parent.
            return new SceneLoader(m_Res, parent?.World ?? World.Current).BuildTemplate(e, parent);
        }
        catch (SceneFileException ex)
        {
            Log.Error($"template '{name}' does not build: {ex.Message}");
            return null;
        }
    }

    private Dictionary<string, Entry> Entries => m_Entries ??= Scan();

    private Dictionary<string, Entry> Scan()
    {
        // Names are case-sensitive. An empty content root gives an empty index, which Register can
        // still fill.
        var d = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (m_Res.Root.Length == 0) return d;
        foreach (var dir in new[] { m_Res.SceneFolder, Path.Combine(m_Res.GeneratedFolder, "templates") })
        {
            if (!Directory.Exists(dir)) continue;
            // Sorting makes the winner among duplicates repeatable: scene files come before
            // generated ones, and within a folder a.yaml beats b.yaml.
            foreach (var f in Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Index(File.ReadAllText(f), f, d);
        }
        return d;
    }

    private static void Index(string yaml, string file, Dictionary<string, Entry> into)
    {
        var fc = new FileContext(file);
        var ctx = new BuildContext();
        var root = SceneLoader.Parse(yaml, fc, ctx);
        foreach (var e in ctx.Errors) Log.Error(e);
        // YAML nodes compare by content, so a fresh scalar works as the lookup key. Files without
        // the key, such as plain scenes, are skipped silently.
        if (root is not YamlMappingNode m || !m.Children.TryGetValue(new YamlScalarNode("templates"), out var t)) return;
        if (t is not YamlMappingNode tm)
        {
            Log.Error($"{Path.GetFileName(file)}:{t.Start.Line}: 'templates:' must be a map of name -> object");
            return;
        }
        foreach (var (k, v) in tm.Children)
        {
            var name = ValueReader.Scalar(k);
            if (into.TryGetValue(name, out var prev))
            {
                Log.Error($"{Path.GetFileName(file)}:{k.Start.Line}: template '{name}' already defined in {Path.GetFileName(prev.File)}:{prev.Node.Start.Line}; first one kept");
                continue;
            }
            into[name] = new Entry(name, file, v);
        }
    }
}
