/*
 * Collects the names the shipped tables use and looks each one up in the generated atlas, the
 * template YAML files or the sound folder. Each test calls RequireGenerated first, which lets it
 * go on, skips it or fails it, and ends in AssertAllPresent, which lists the missing names in one
 * failure. Table rows pass through OfType, which drops null rows, so a gap in a table does not
 * show up here.
 */
using System.Text.Json;
using Gownery.Game.Data;
using YamlDotNet.RepresentationModel;

namespace Gownery.Game.Tests.Content;

/// <summary>
/// Every sprite, template and sound a table names exists in the content the build generates.
/// Without content/generated these checks fail once the build is wired to make it, and are
/// skipped before that.
/// </summary>
public class GeneratedNamesTests
{
    private static readonly ShippedContent C = ShippedContent.Instance;
    private static string Generated => Path.Combine(C.ContentDir, "generated");

    [SkippableFact]
    public void Every_sprite_a_table_names_is_in_the_atlas()
    {
        var atlas = Path.Combine(Generated, "atlas", "atlas.json");
        RequireGenerated(atlas);
        using var doc = JsonDocument.Parse(File.ReadAllText(atlas));
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);

        var t = C.Tables;
        // For category 13 the resource name is a sprite like the icon; for other categories it is
        // a template, which the next test looks up.
        var named = C.Items.SelectMany(i => i.Category == 13 ? new[] { i.IconFileName, i.ResourceFileName } : [i.IconFileName])
            .Concat(t.m_CAT.OfType<CategoryTable>().SelectMany(c => new[] { c.m_BackSpriteName, c.m_FrontSpriteName }))
            .Concat(t.m_SHT.OfType<ShopTable>().Select(s => s.ShopImageName))
            .Concat(t.m_ALB.OfType<AlbaTable>().SelectMany(a => new[] { a.m_ImageFileName, a.m_BoyFaceSpriteName }));
        AssertAllPresent("sprites missing from atlas.json", named, sprites.Contains);
    }

    [SkippableFact]
    public void Every_template_a_table_names_is_defined()
    {
        var generatedTemplates = Path.Combine(Generated, "templates");
        RequireGenerated(generatedTemplates);
        // A template may come from the generated folder or from the scene folder, but only the
        // generated one is required to exist.
        var defined = TemplateNames(generatedTemplates).Concat(TemplateNames(Path.Combine(C.ContentDir, "scene")))
            .ToHashSet(StringComparer.Ordinal);

        var named = C.Items.Where(i => i.Category != 13).Select(i => i.ResourceFileName)
            .Concat(C.Tables.m_ALB.OfType<AlbaTable>().Select(a => a.m_AlbaAniFileName));
        AssertAllPresent("templates not defined in any templates file", named, defined.Contains);
    }

    [SkippableFact]
    public void Every_sound_the_sound_table_names_has_a_clip()
    {
        var sound = Path.Combine(Generated, "sound");
        RequireGenerated(sound);
        var named = C.Tables.m_SDT.OfType<SoundDataTable>().Select(s => s.m_SoundFileName);
        AssertAllPresent("sounds without a clip in content/generated/sound", named,
            n => File.Exists(Path.Combine(sound, n + ".wav")) || File.Exists(Path.Combine(sound, n + ".ogg")));
    }

    /// <summary>
    /// Returns when the path exists as a file or folder. Otherwise Skip.IfNot throws to skip the
    /// test while the build is not wired, so the failure below is reached only once it is.
    /// </summary>
    private static void RequireGenerated(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return;
        Skip.IfNot(ContentBuildIsWired(), $"{Path.GetRelativePath(C.Root, path)} is absent and no build step makes it yet");
        Assert.Fail($"{Path.GetRelativePath(C.Root, path)} is absent: the content build (tools/Gownery.ContentBuild) should have made it during the build");
    }

    /// <summary>True once the test build runs the content build, so generated content must be there.</summary>
    private static bool ContentBuildIsWired()
    {
        string[] files = ["tests/Gownery.Game.Tests/Gownery.Game.Tests.csproj", "Directory.Build.props", "Directory.Build.targets"];
        // A plain text search for the tool's name; project files that do not exist are passed
        // over.
        return files.Select(f => Path.Combine(C.Root, f)).Where(File.Exists)
            .Any(f => File.ReadAllText(f).Contains("Gownery.ContentBuild", StringComparison.Ordinal));
    }

    /// <summary>Keys of the top-level "templates:" map of every YAML file under a folder.</summary>
    private static IEnumerable<string> TemplateNames(string folder)
    {
        // A missing folder gives no names instead of an exception from EnumerateFiles.
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories))
        {
            var yaml = new YamlStream();
            using (var reader = new StreamReader(file)) yaml.Load(reader);
            foreach (var document in yaml.Documents)
            {
                if (document.RootNode is not YamlMappingNode root) continue;
                // YAML scalar nodes compare by content, so a new node works as the lookup key. A
                // document without a "templates" map adds nothing.
                if (!root.Children.TryGetValue(new YamlScalarNode("templates"), out var node) || node is not YamlMappingNode templates) continue;
                foreach (var key in templates.Children.Keys)
                    if (key is YamlScalarNode { Value: { } name }) yield return name;
            }
        }
    }

    private static void AssertAllPresent(string what, IEnumerable<string> names, Func<string, bool> exists)
    {
        // Many rows can share a name, so each is looked up and reported once, in a stable order.
        // With 45 missing, the message gives the count 45, the first 40 names and an ellipsis.
        var missing = names.Distinct(StringComparer.Ordinal).Where(n => !exists(n)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(missing.Length == 0, $"{missing.Length} {what}: {string.Join(", ", missing.Take(40))}{(missing.Length > 40 ? ", …" : "")}");
    }
}
