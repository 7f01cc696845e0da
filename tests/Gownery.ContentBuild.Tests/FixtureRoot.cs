/*
 * Builds a small content repository in a new temporary folder, so that tests can run the looks
 * reader and the content builder on known art. The constructor writes the drawings and one looks
 * file. A test may then replace or add files through Write before it reads them through Paths or a
 * builder. Dispose deletes the whole folder, so tests hold the fixture in a using.
 */
using Gownery.ContentBuild;

namespace Gownery.ContentBuild.Tests;

/// <summary>A throwaway repository root with small hand-made art, removed when the test ends.</summary>
internal sealed class FixtureRoot : IDisposable
{
    /// <summary>
    /// The GUID gives every fixture its own folder, so tests running side by side do not touch each
    /// other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "gownery-cb-" + Guid.NewGuid().ToString("N"));
    public ContentPaths Paths { get; }
    public List<string> Log { get; } = [];

    // Two layers: a back strip at the top and a front box lower down, both in placeholder colours.
    public const string TwoLayerSilhouette = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 600 960" width="600" height="960">
          <g data-layer="front" data-order="65"><rect x="100" y="500" width="50" height="40" fill="{{c1}}"/>
            <rect x="100" y="500" width="50" height="40" fill="{{pattern}}"/></g>
          <g data-layer="back" data-order="5"><rect x="200" y="100" width="20" height="10" fill="{{c2}}"/></g>
        </svg>
        """;

    public const string Panel = """
        <svg xmlns="http://www.w3.org/2000/svg" width="96" height="64" data-border="24,20,24,20">
          <rect x="8" y="8" width="80" height="48" rx="12" fill="#FFF6E9" stroke="#D96C8A" stroke-width="2"/>
        </svg>
        """;

    public const string Background = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 720 1280" width="720" height="1280">
          <rect width="720" height="1280" fill="{{c1}}"/><circle cx="360" cy="300" r="80" fill="{{c2}}"/>
        </svg>
        """;

    /// <summary>
    /// Index 7 stands before 3, so a reader has to sort to give 3, 7. Bob has a lower-case colour
    /// and no show, and Garden has no pattern, which lets tests see the upper-casing and the
    /// defaults.
    /// </summary>
    public const string Looks = """
        - { index: 7, category: 2, name: "Bob", buy: 1, price: 300, points: 15, look: hair/bob, colors: ["#FF0000", "#00ff00", "#0000FF"], pattern: dots }
        - { index: 3, category: 13, name: "Garden", buy: 0, price: 0, points: 2, show: 1, look: bg/garden, colors: ["#BFE6F5", "#9ED39A"] }
        """;

    public FixtureRoot()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "Gownery.sln"), "");
        Paths = new ContentPaths(Root);
        // The path under wardrobe has to match the look field in Looks (hair/bob, bg/garden), or
        // the reader refuses the entry as an unknown look.
        Write("content/art/wardrobe/hair/bob.svg", TwoLayerSilhouette);
        Write("content/art/wardrobe/bg/garden.svg", Background);
        Write("content/art/ui/ui_panel.svg", Panel);
        Write("content/art/pictures/title.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><circle cx="150" cy="30" r="10" fill="#C9B6E4"/></svg>""");
        Write("content/art/wardrobe/looks/items.yaml", Looks);
    }

    /// <summary>
    /// Each call gives a new builder, but all of them add to the same Log, so its lines pile up
    /// over several runs in one test.
    /// </summary>
    public ContentBuilder Builder() => new(Paths, Log.Add) { WithSounds = false };

    /// <summary>
    /// Creates missing folders and replaces a file that is already there, which is how a test swaps
    /// items.yaml for its own text.
    /// </summary>
    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
