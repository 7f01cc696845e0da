/*
 * Builds a small content folder on disk for tests that need sprites. The Lazy runs Make on the
 * first read of Root and hands the same path to later readers, so tests share the folder and
 * should not change it.
 */
using Gownery.Engine.Headless;

namespace Gownery.Engine.Tests;

/// <summary>A throwaway content root with a one-page atlas: "box" (nine-slice) and "leaf" (trimmed 40x20 inside 100x100).</summary>
internal static class TestContent
{
    private static readonly Lazy<string> s_Root = new(Make);

    public static string Root => s_Root.Value;

    private static string Make()
    {
        var root = Directory.CreateTempSubdirectory("gownery-content-").FullName;
        var atlas = Path.Combine(root, "generated", "atlas");
        Directory.CreateDirectory(atlas);
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        File.WriteAllBytes(Path.Combine(atlas, "ui_0.png"), TinyPng.Make(256, 256));
        // Sprites must fit the 256x256 page: "leaf" spans x 100 to 140, clear of "box" at 0 to 60.
        File.WriteAllText(Path.Combine(atlas, "atlas.json"), """
            { "pages": [ { "file": "ui_0.png", "w": 256, "h": 256 } ],
              "sprites": {
                "box":  { "page": 0, "x": 0, "y": 0, "w": 60, "h": 60, "ox": 0, "oy": 0, "ow": 60, "oh": 60, "border": [20, 20, 20, 20] },
                "leaf": { "page": 0, "x": 100, "y": 0, "w": 40, "h": 20, "ox": 50, "oy": 10, "ow": 100, "oh": 100 } } }
            """);
        return root;
    }
}
