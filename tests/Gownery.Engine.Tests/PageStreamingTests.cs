/*
 * Checks how atlas pages are requested, delivered, drawn and released when textures arrive over
 * several frames. Most tests use Queued, where the renderer delivers one page per frame, and
 * compare the pages requested with the pages drawn. The content folder is made once and shared,
 * while each test has its own harness and so its own set of loaded pages.
 */
using Gownery.Engine.Headless;
using Gownery.Engine.Resources;
using Gownery.Engine.Testing;

namespace Gownery.Engine.Tests;

/// <summary>Atlas pages arrive some frames after they are asked for; sprites wait for them without fuss.</summary>
public sealed class PageStreamingTests
{
    private static readonly Lazy<string> s_Root = new(MakeContent);

    /// <summary>Pages ui_0, wardrobe_hair_0, wardrobe_hair_1 and bg_0 (whose file is missing); template item_7 draws from hair_1.</summary>
    private static string MakeContent()
    {
        var root = Directory.CreateTempSubdirectory("gownery-pages-").FullName;
        var atlas = Path.Combine(root, "generated", "atlas");
        Directory.CreateDirectory(atlas);
        Directory.CreateDirectory(Path.Combine(root, "generated", "templates"));
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        // The atlas also lists bg_0.png, which is not written here, so that loading it fails. Each
        // page written takes 64 * 64 * 4 = 16384 bytes once loaded, the unit the budget test
        // counts in.
        foreach (var page in new[] { "ui_0.png", "wardrobe_hair_0.png", "wardrobe_hair_1.png" })
            File.WriteAllBytes(Path.Combine(atlas, page), TinyPng.Make(64, 64));
        File.WriteAllText(Path.Combine(atlas, "atlas.json"), """
            { "pages": [ { "file": "ui_0.png" }, { "file": "wardrobe_hair_0.png" }, { "file": "wardrobe_hair_1.png" }, { "file": "bg_0.png" } ],
              "sprites": {
                "button":     { "page": 0, "x": 0, "y": 0, "w": 10, "h": 10 },
                "hair_long":  { "page": 1, "x": 0, "y": 0, "w": 20, "h": 30 },
                "item_7_back":  { "page": 2, "x": 0, "y": 0, "w": 8, "h": 8 },
                "item_7_front": { "page": 2, "x": 8, "y": 0, "w": 8, "h": 8 },
                "bg_9":       { "page": 3, "x": 0, "y": 0, "w": 40, "h": 40 } } }
            """);
        File.WriteAllText(Path.Combine(root, "generated", "templates", "items.yaml"), """
            templates:
              item_7:
                name: item_7
                children:
                  - name: back
                    components: [ { SpriteRenderer: { Sprite: "item_7_back", Order: 5 } } ]
                  - name: front
                    components: [ { SpriteRenderer: { Sprite: "item_7_front", Order: 65 } } ]
            """);
        return root;
    }

    /// <summary>
    /// Queueing is set before a scene is loaded or anything is preloaded, so the first request
    /// already has to wait.
    /// </summary>
    private static SceneHarness Queued(int perFrame = 1)
    {
        var h = new SceneHarness(s_Root.Value);
        h.Render.QueueTextures = true;
        h.Render.TexturesPerFrame = perFrame;
        return h;
    }

    /// <summary>
    /// Builds children S0, S1 and so on in the order given, which is also their draw order from
    /// back to front.
    /// </summary>
    private static string Scene(params string[] sprites) => "scene:\n  name: Root\n  children:\n" + string.Concat(
        sprites.Select((s, i) => $"    - name: S{i}\n      components: [ {{ Sprite: {{ SpriteName: {s} }} }} ]\n"));

    /// <summary>
    /// Covers the latest frame only: after several frames a sprite still gives one entry.
    /// </summary>
    private static List<string?> DrawnPages(SceneHarness h) => h.Render.Calls.Where(c => c.Kind == "texture").Select(c => c.Texture).ToList();

    [Fact]
    public void A_sprite_is_skipped_while_its_page_loads_and_drawn_from_the_frame_it_arrives()
    {
        using var h = Queued();
        h.Load(Scene("hair_long"));
        // The page is requested by this frame's draw, which is too late for it to arrive, so the
        // sprite is left out without an error.
        h.Frame();
        Assert.Empty(DrawnPages(h));
        Assert.Equal(1, h.Render.PendingTextures);

        h.Frame();
        Assert.Equal(["wardrobe_hair_0.png"], DrawnPages(h));
        h.Frame(3);
        Assert.Equal(["wardrobe_hair_0.png"], DrawnPages(h));
        Assert.Equal(["wardrobe_hair_0.png"], h.Render.RequestedTextures);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The template item_7 has two sprites on one page, which is requested once. In the mixed case
    /// hair_long has already brought in wardrobe_hair_0, so the group named last adds nothing.
    /// </summary>
    [Theory]
    [InlineData("wardrobe_hair", "wardrobe_hair_0.png wardrobe_hair_1.png")]
    [InlineData("button", "ui_0.png")]
    [InlineData("item_7", "wardrobe_hair_1.png")]
    [InlineData("item_7,ui,hair_long,wardrobe_hair", "wardrobe_hair_1.png ui_0.png wardrobe_hair_0.png")]
    [InlineData("no_such_thing", "")]
    public void Preload_takes_groups_sprites_and_templates_in_the_order_named(string names, string pages)
    {
        using var h = Queued();
        var asked = h.World.Resources.Preload(names.Split(','));
        // Removing empty entries turns "" into no pages at all, not one page with a blank name.
        var expected = pages.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, h.Render.RequestedTextures);
        // An unknown name yields no pages to wait for, so it counts as ready at once and leaves
        // only the error.
        Assert.Equal(expected.Length == 0, h.World.Resources.PagesReady(asked));
        Assert.Equal(expected.Length == 0 ? 1 : 0, h.Errors.Count(e => e.Contains("missing preload resource", StringComparison.Ordinal)));

        // One page arrives per frame, so as many frames as pages must be enough.
        h.Frame(expected.Length);
        Assert.True(h.World.Resources.PagesReady(asked));
        Assert.Equal(0, h.Render.PendingTextures);
    }

    [Fact]
    public void Pages_on_screen_overtake_warming_and_a_warmed_page_is_not_asked_for_twice()
    {
        using var h = Queued();
        h.World.Resources.Preload(["ui", "wardrobe_hair"]);
        h.Load(Scene("item_7_back", "button"));
        h.Frame();  // ui arrives first, as warmed; the draw then wants hair_1 now
        Assert.Equal(["ui_0.png"], DrawnPages(h));
        h.Frame();
        // wardrobe_hair_1 was queued behind wardrobe_hair_0 but arrives first because the scene
        // draws from it, and wardrobe_hair_0 is the one still pending.
        Assert.Equal(["wardrobe_hair_1.png", "ui_0.png"], DrawnPages(h));
        Assert.Equal(1, h.Render.PendingTextures);
        Assert.Equal(["ui_0.png", "wardrobe_hair_0.png", "wardrobe_hair_1.png"], h.Render.RequestedTextures);
    }

    [Fact]
    public void A_page_that_cannot_be_read_is_reported_once_and_its_sprite_stays_undrawn()
    {
        using var h = Queued();
        h.Load(Scene("bg_9", "button"));
        h.Frame(5);
        Assert.Equal(["ui_0.png"], DrawnPages(h));
        Assert.Single(h.Errors, e => e.Contains("atlas page missing or unreadable", StringComparison.Ordinal) && e.Contains("bg_0.png", StringComparison.Ordinal));
        // A failed page counts as ready, otherwise anything waiting for a preload would wait for
        // ever.
        Assert.True(h.World.Resources.PagesReady([3]));
    }

    [Fact]
    public void Instant_loading_draws_in_the_first_frame()
    {
        // Without Queued a page is there as soon as it is requested, and FromYaml has already
        // drawn a frame.
        using var h = SceneHarness.FromYaml(Scene("hair_long", "item_7_front"), s_Root.Value);
        Assert.Equal(["wardrobe_hair_0.png", "wardrobe_hair_1.png"], DrawnPages(h));
    }

    [Fact]
    public void Over_the_budget_the_page_drawn_least_recently_is_let_go_and_comes_back_when_drawn()
    {
        using var h = Queued();
        var res = h.World.Resources;
        var atlas = res.Atlas;
        atlas.BudgetBytes = 64 * 64 * 4; // one page
        var button = res.Sprite("button")!;
        var hair = res.Sprite("hair_long")!;
        // Plays one frame without a scene, so the test decides which sprites count as on screen.
        // Asking for a sprite's page marks it as used, the render frame delivers queued pages, and
        // the atlas then decides what to let go.
        void Draw(params SpriteInfo[] sprites)
        {
            foreach (var s in sprites) res.SpritePage(s);
            h.Render.BeginFrame(default);
            h.Render.EndFrame();
            atlas.EndFrame(h.Render);
        }

        for (var i = 0; i < Atlas.KeepFrames + 5; i++) Draw(button, hair);
        Assert.Equal(2, atlas.HeldPages);                // both on screen: kept over the budget
        // One frame more than KeepFrames takes hair past the time an unused page is kept.
        for (var i = 0; i < Atlas.KeepFrames + 1; i++) Draw(button);
        Assert.Equal(1, atlas.HeldPages);                // hair left the screen a second ago: let go
        Assert.NotNull(res.SpritePage(button));
        Assert.Null(res.SpritePage(hair));               // asked for again, arrives on a later frame
        Draw(button, hair);
        Assert.NotNull(res.SpritePage(hair));
        // One request from the start and one after the page was let go.
        Assert.Equal(2, h.Render.RequestedTextures.Count(t => t == "wardrobe_hair_0.png"));
    }

    /// <summary>
    /// Only an underscore followed by nothing but digits is cut off, so "odd_" and "icons_1a" stay
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("wardrobe_hair_1.png", "wardrobe_hair")]
    [InlineData("ui_0.png", "ui")]
    [InlineData("bg_12.png", "bg")]
    [InlineData("plain.png", "plain")]
    [InlineData("odd_.png", "odd_")]
    [InlineData("icons_1a.png", "icons_1a")]
    public void Page_group_is_the_file_name_without_its_number(string file, string group) =>
        Assert.Equal(group, Atlas.GroupOf(file));
}
