/*
 * Checks when a full-screen sprite lets the layers under it go undrawn, and that their atlas pages
 * are still requested and kept. Each scene stacks Title, a variable Middle and Button, each
 * drawing from a page that shows in the recorded calls by file name. The content folder is built
 * once, on first use, and shared by the tests, which only read it.
 */
using Gownery.Engine.Headless;
using Gownery.Engine.Testing;

namespace Gownery.Engine.Tests;

/// <summary>What lies under an opaque picture filling the whole screen is not drawn, but its pages stay held.</summary>
public sealed class CoveredDrawTests
{
    private static readonly Lazy<string> s_Root = new(MakeContent);

    /// <summary>bg_0 and pictures_0 are stored without alpha, ui_0 with it.</summary>
    private static string MakeContent()
    {
        var root = Directory.CreateTempSubdirectory("gownery-cover-").FullName;
        var atlas = Path.Combine(root, "generated", "atlas");
        Directory.CreateDirectory(atlas);
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        File.WriteAllBytes(Path.Combine(atlas, "bg_0.png"), TinyPng.Make(720, 1280, alpha: false));
        File.WriteAllBytes(Path.Combine(atlas, "pictures_0.png"), TinyPng.Make(720, 1280, alpha: false));
        File.WriteAllBytes(Path.Combine(atlas, "ui_0.png"), TinyPng.Make(720, 1280));
        // The trimmed sprite stores 700 of its 720 columns and starts at column 20, so a strip on
        // its left stays empty even though its page has no alpha.
        File.WriteAllText(Path.Combine(atlas, "atlas.json"), """
            { "pages": [ { "file": "bg_0.png" }, { "file": "pictures_0.png" }, { "file": "ui_0.png" } ],
              "sprites": {
                "room":    { "page": 0, "x": 0, "y": 0, "w": 720, "h": 1280 },
                "trimmed": { "page": 0, "x": 0, "y": 0, "w": 700, "h": 1280, "ox": 20, "oy": 0, "ow": 720, "oh": 1280 },
                "title":   { "page": 1, "x": 0, "y": 0, "w": 720, "h": 1280 },
                "veil":    { "page": 2, "x": 0, "y": 0, "w": 720, "h": 1280 },
                "button":  { "page": 2, "x": 0, "y": 0, "w": 10, "h": 10 } } }
            """);
        return root;
    }

    /// <summary>The title under a middle layer, with a button on top.</summary>
    private static string Scene(string middle) => $$"""
        scene:
          name: Root
          children:
            - name: Title
              components: [ { Sprite: { SpriteName: title, Size: [720, 1280] } } ]
            - name: Middle
              components: [ { Sprite: {{middle}} } ]
            - name: Button
              components: [ { Sprite: { SpriteName: button, Size: [10, 10] } } ]
        """;

    /// <summary>
    /// Lists pages in draw order, back to front, with one entry per sprite, so a page used by two
    /// sprites appears twice.
    /// </summary>
    private static List<string?> DrawnPages(SceneHarness h) => h.Render.Calls.Where(c => c.Kind == "texture").Select(c => c.Texture).ToList();

    /// <summary>
    /// A cover may be larger than the screen, as 800x1400 is. At 720x1200 it leaves 40 units bare
    /// at top and bottom, and colour alpha F0 is below full. The veil sits on a page with alpha,
    /// which is enough to keep the title drawn.
    /// </summary>
    [Theory]
    [InlineData("{ SpriteName: room, Size: [720, 1280] }", "bg_0.png ui_0.png")]
    [InlineData("{ SpriteName: room, Size: [800, 1400] }", "bg_0.png ui_0.png")]
    // Each of these lets the title show through somewhere, so it is drawn.
    [InlineData("{ SpriteName: room, Size: [720, 1280], Color: \"#FFFFFFF0\" }", "pictures_0.png bg_0.png ui_0.png")]
    [InlineData("{ SpriteName: room, Size: [720, 1200] }", "pictures_0.png bg_0.png ui_0.png")]
    [InlineData("{ SpriteName: trimmed, Size: [720, 1280] }", "pictures_0.png bg_0.png ui_0.png")]
    [InlineData("{ SpriteName: veil, Size: [720, 1280] }", "pictures_0.png ui_0.png ui_0.png")]
    public void An_opaque_picture_over_the_whole_screen_hides_what_is_under_it(string middle, string drawn)
    {
        using var h = SceneHarness.FromYaml(Scene(middle), s_Root.Value);
        h.Frame();
        Assert.Equal(drawn.Split(' '), DrawnPages(h));
        // Hidden or not, the title's page must have been requested.
        Assert.Contains("pictures_0.png", h.Render.RequestedTextures);
    }

    [Fact]
    public void A_page_under_a_cover_is_not_let_go_and_shows_at_once_when_the_cover_goes()
    {
        using var h = SceneHarness.FromYaml(Scene("{ SpriteName: room, Size: [720, 1280] }"), s_Root.Value);
        var atlas = h.World.Resources.Atlas;
        atlas.BudgetBytes = 1; // anything not in use goes
        // Runs well past the time an unused page is kept, so only being counted as in use can save
        // the title's page.
        h.Frame(Engine.Resources.Atlas.KeepFrames * 3);
        var title = atlas.Find("title")!;
        Assert.True(atlas.IsSettled(title.Page));
        Assert.DoesNotContain("pictures_0.png", DrawnPages(h));

        h.World.Find("Middle")!.SetActive(false);
        h.Frame();
        Assert.Equal(["pictures_0.png", "ui_0.png"], DrawnPages(h));
        // A single request over the whole run shows the page was held throughout, not dropped and
        // loaded again.
        Assert.Single(h.Render.RequestedTextures, "pictures_0.png");
    }

    [Fact]
    public void The_layer_under_is_still_asked_for_until_the_covering_page_has_arrived()
    {
        using var h = new SceneHarness(s_Root.Value);
        h.Render.QueueTextures = true;
        // With no deliveries per frame, pages stay pending until CompletePendingTextures. Both
        // settings come before Load so that the scene's first requests are queued too.
        h.Render.TexturesPerFrame = 0;
        h.Load(Scene("{ SpriteName: room, Size: [720, 1280] }"));
        h.Frame();
        // Until bg_0 is there the cover hides nothing, so the title's page is requested as well.
        Assert.Equal(["bg_0.png", "pictures_0.png", "ui_0.png"], h.Render.RequestedTextures);
        h.Render.CompletePendingTextures();
        h.Frame();
        Assert.Equal(["bg_0.png", "ui_0.png"], DrawnPages(h));
    }
}
