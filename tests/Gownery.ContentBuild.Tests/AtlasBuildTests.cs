/*
 * Runs the content builder on a temporary fixture tree and checks what lands on disk: the atlas
 * JSON, the page images, the item templates and the log. Most tests start from Built, which writes
 * the item table and then runs one build, and look up a sprite by name to find its page and its
 * rectangle there. Others put their own art in place before building, run several builds at once,
 * or start the builder as a separate process under another locale.
 */
using System.Text.Json;
using Gownery.ContentBuild.Imaging;
using YamlDotNet.RepresentationModel;

namespace Gownery.ContentBuild.Tests;

/// <summary>The whole build on the fixture: atlas.json, pages, templates, and what a second build skips.</summary>
public class AtlasBuildTests
{
    /// <summary>
    /// Clone detaches the element from the document, which is disposed on return; without it the
    /// caller would read from a disposed document.
    /// </summary>
    private static JsonElement Sprite(FixtureRoot f, string name)
    {
        using var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        return doc.RootElement.GetProperty("sprites").GetProperty(name).Clone();
    }

    /// <summary>
    /// The sprite's page value is an index into the pages array, whose entry names the PNG in the
    /// atlas folder.
    /// </summary>
    private static RgbaImage PageOf(FixtureRoot f, JsonElement sprite)
    {
        using var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        string file = doc.RootElement.GetProperty("pages")[sprite.GetProperty("page").GetInt32()].GetProperty("file").GetString()!;
        return RgbaImage.LoadPng(Path.Combine(f.Paths.AtlasDir, file));
    }

    /// <summary>
    /// The item table is written before the build runs. The caller owns the fixture and must
    /// dispose it.
    /// </summary>
    private static FixtureRoot Built()
    {
        var f = new FixtureRoot();
        f.Builder().WriteItemTable();
        f.Builder().Run();
        return f;
    }

    /// <summary>
    /// ox and oy say where the trimmed rectangle sat in the original picture, and ow and oh give
    /// that picture's size. The title keeps only 20x20 pixels, found at 140,20 of a 200x100
    /// drawing, while the panel, background and icon fill their pictures and keep offset 0,0.
    /// </summary>
    [Theory]
    // name, page file prefix, ox, oy, w, h, ow, oh
    [InlineData("item_7_front", "wardrobe_hair_", 100, 500, 50, 40, 600, 960)]
    [InlineData("item_7_back", "wardrobe_hair_", 200, 100, 20, 10, 600, 960)]
    [InlineData("title", "pictures_", 140, 20, 20, 20, 200, 100)]
    [InlineData("ui_panel", "ui_", 0, 0, 96, 64, 96, 64)]
    [InlineData("bg_3", "bg_", 0, 0, 720, 1280, 720, 1280)]
    [InlineData("icon_7", "icons_", 0, 0, 112, 112, 112, 112)]
    public void Sprites_are_trimmed_with_their_offsets_and_grouped_by_folder(string name, string page, int ox, int oy, int w, int h, int ow, int oh)
    {
        using var f = Built();
        var s = Sprite(f, name);
        Assert.Equal((ox, oy, w, h, ow, oh),
            (s.GetProperty("ox").GetInt32(), s.GetProperty("oy").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
             s.GetProperty("ow").GetInt32(), s.GetProperty("oh").GetInt32()));
        using var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        var pageEntry = doc.RootElement.GetProperty("pages")[s.GetProperty("page").GetInt32()];
        Assert.StartsWith(page, pageEntry.GetProperty("file").GetString());
        Assert.True(s.GetProperty("x").GetInt32() + w <= pageEntry.GetProperty("w").GetInt32());
        // Checks both directions: the panel must have a border, and the other sprites must not
        // carry the property at all.
        Assert.Equal(name == "ui_panel", s.TryGetProperty("border", out var border));
        if (name == "ui_panel") Assert.Equal([24, 20, 24, 20], border.EnumerateArray().Select(b => b.GetInt32()));
    }

    [Fact]
    public void Layers_carry_their_own_colours_pattern_and_edge_extrusion()
    {
        using var f = Built();
        var front = Sprite(f, "item_7_front");
        var page = PageOf(f, front);
        int x = front.GetProperty("x").GetInt32(), y = front.GetProperty("y").GetInt32();
        int w = front.GetProperty("w").GetInt32(), h = front.GetProperty("h").GetInt32();
        // A set is enough, since the test asks which colours occur inside the sprite's rectangle
        // and not where.
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (int yy = 0; yy < h; yy++)
            for (int xx = 0; xx < w; xx++)
                colours.Add(Pixel(page, x + xx, y + yy));
        Assert.Contains(((byte)255, (byte)0, (byte)0, (byte)255), colours);          // c1 ground
        Assert.Contains(((byte)0, (byte)255, (byte)0, (byte)255), colours);          // c2 dots of the pattern
        Assert.Contains(((byte)0, (byte)0, (byte)255, (byte)255), colours);          // c3 dots
        // The frame repeats the edge pixels, so filtering never pulls in a neighbour.
        for (int i = 1; i <= Gownery.ContentBuild.Atlas.PageBuilder.Padding; i++)
        {
            // Walks left from a pixel on the sprite's left edge, five rows down; each padding
            // pixel must equal that edge pixel.
            Assert.Equal(Pixel(page, x, y + 5), Pixel(page, x - i, y + 5));
            // Walks diagonally out of the bottom right corner, which proves that the corners of
            // the frame are filled too, not just its four sides.
            Assert.Equal(Pixel(page, x + w - 1, y + h - 1), Pixel(page, x + w - 1 + i, y + h - 1 + i));
        }
    }

    [Fact]
    public void Pages_hold_straight_alpha()
    {
        using var f = new FixtureRoot();
        f.Write("content/art/pictures/glass.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#FF4080" fill-opacity="0.5"/></svg>""");
        f.Builder().WriteItemTable();
        f.Builder().Run();
        var s = Sprite(f, "glass");
        // The rect covers its whole 10x10 picture, so nothing is trimmed and 5,5 is well inside,
        // away from any edge smoothing.
        var (r, g, b, a) = Pixel(PageOf(f, s), s.GetProperty("x").GetInt32() + 5, s.GetProperty("y").GetInt32() + 5);
        // Half opacity is 0.5 * 255 = 127.5, and the fill #FF4080 is 255, 64, 128. The ranges
        // leave room for rounding when colours are converted between premultiplied and straight
        // alpha.
        Assert.InRange(a, 126, 129);
        Assert.InRange(r, 253, 255); // premultiplied would be about 128
        Assert.InRange(g, 62, 66);
        Assert.InRange(b, 126, 130);
    }

    [Theory]
    [InlineData("bg_3", 2)]       // a background covers its page: stored as RGB
    [InlineData("title", 6)]     // a picture with clear corners: RGBA
    [InlineData("icon_7", 6)]
    public void Pages_of_opaque_pictures_are_stored_without_alpha(string sprite, int pngColourType)
    {
        using var f = Built();
        using var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        string file = doc.RootElement.GetProperty("pages")[Sprite(f, sprite).GetProperty("page").GetInt32()].GetProperty("file").GetString()!;
        // The colour type is byte 25 of a PNG: 8 bytes of signature, 4 of chunk length, 4 of chunk
        // type, 4 of width, 4 of height and 1 of bit depth come before it. Hence 26 bytes are just
        // enough.
        var header = File.ReadAllBytes(Path.Combine(f.Paths.AtlasDir, file))[..26];
        Assert.Equal(pngColourType, header[25]); // IHDR colour type
    }

    [Fact]
    public void Templates_list_layers_by_order_and_skip_backgrounds()
    {
        using var f = Built();
        var yaml = new YamlStream();
        yaml.Load(new StringReader(f.Read("content/generated/templates/items.yaml")));
        var templates = (YamlMappingNode)((YamlMappingNode)yaml.Documents[0].RootNode)["templates"];
        // The item must be the only key, so a background such as bg_3 that slipped into the
        // templates would fail here.
        Assert.Equal(["item_7"], templates.Children.Keys.Select(k => k.ToString()));
        var children = (YamlSequenceNode)templates["item_7"]["children"];
        var layers = children.Select(c =>
        {
            var sr = (YamlMappingNode)((YamlMappingNode)((YamlSequenceNode)c["components"])[0])["SpriteRenderer"];
            return (c["name"].ToString(), sr["Sprite"].ToString(), sr["Order"].ToString());
        });
        // The comparison is ordered: the back layer at 5 must be listed before the front layer at
        // 65.
        Assert.Equal([("back", "item_7_back", "5"), ("front", "item_7_front", "65")], layers);
        Assert.Equal("item_7", templates["item_7"]["name"].ToString());
    }

    [Fact]
    public void A_second_build_redraws_only_what_changed()
    {
        using var f = Built();
        // Single also demands that the ui group fits on exactly one page. Its write time is taken
        // after the first build and compared after two more.
        string page = Directory.GetFiles(f.Paths.AtlasDir, "ui_*.png").Single();
        var stamp = File.GetLastWriteTimeUtc(page);

        // Clearing the log makes sure the counts below come from the next run and not from the
        // first build.
        f.Log.Clear();
        f.Builder().Run();
        Assert.Contains(f.Log, l => l.Contains("(0 drawn, 7 unchanged)", StringComparison.Ordinal));

        // Only this drawing changes, so of the 7 pictures 1 is drawn and 6 are skipped.
        f.Write("content/art/pictures/title.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><circle cx="50" cy="30" r="12" fill="#C9B6E4"/></svg>""");
        f.Log.Clear();
        f.Builder().Run();
        Assert.Contains(f.Log, l => l.Contains("(1 drawn, 6 unchanged)", StringComparison.Ordinal));
        // The new circle's left edge is at 50 - 12 = 38, which shows that the atlas entry was
        // refreshed along with the picture.
        Assert.Equal(38, Sprite(f, "title").GetProperty("ox").GetInt32());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(page)); // other groups' pages are left alone
    }

    [Theory]
    [InlineData("content/art/wardrobe/hair/bob.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"960\"><defs/></svg>", "no top-level <g data-layer")]
    [InlineData("content/art/wardrobe/hair/bob.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"960\"><g data-layer=\"main\"/></svg>", "needs data-order")]
    [InlineData("content/art/wardrobe/hair/bob.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"960\"><g data-layer=\"main\" data-order=\"1\" fill=\"{{c4}}\"/></svg>", "uses {{c4}} but the item gives 3 colour(s)")]
    [InlineData("content/art/wardrobe/hair/bob.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"300\" height=\"960\"><g data-layer=\"main\" data-order=\"1\"/></svg>", "not 300x960")]
    [InlineData("content/art/ui/ui_panel.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"96\" height=\"64\" data-border=\"50,0,50,0\"/>", "data-border must be")]
    [InlineData("content/art/wardrobe/hair/bob.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"960\"><g data-layer=\"main\" data-order=\"1\"/>\n<circle r=\"4\"/></svg>", "bob.svg:2: <circle> sits outside every <g data-layer>")]
    [InlineData("content/art/ui/ui_panel.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"96\"><rect></svg>", "ui_panel.svg:1: not well-formed")]
    [InlineData("content/art/ui/title.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\"/>", "sprite name title is made twice")]
    [InlineData("content/art/pictures/sign.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"90\" height=\"30\"><text x=\"4\" y=\"20\" font-family=\"NoSuchFaceAnywhere\">안녕</text></svg>", "font \"NoSuchFaceAnywhere\" is not installed")]
    public void Broken_art_fails_with_a_message_naming_the_file(string file, string svg, string expected)
    {
        using var f = new FixtureRoot();
        // Runs outside Assert.Throws, so the expected exception can come only from the build. The
        // bad file is written before the first build, which is why Built isn't used here.
        f.Builder().WriteItemTable();
        f.Write(file, svg);
        var error = Assert.Throws<ContentException>(() => f.Builder().Run());
        Assert.Contains(expected, error.Message);
    }

    private static (byte, byte, byte, byte) Pixel(RgbaImage image, int x, int y)
    {
        // Pixels lie row by row with four bytes each, in the order red, green, blue, alpha. In an
        // image 100 wide, pixel 3,2 starts at (2 * 100 + 3) * 4 = 812.
        int i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}

public class ConcurrentBuildTests
{
    [Fact]
    public void Builds_started_together_take_turns_and_leave_one_consistent_atlas()
    {
        using var f = new FixtureRoot();
        f.Builder().WriteItemTable();
        // Three separate builders work on the same root. Parallel.Invoke waits for them all and
        // rethrows any failure, so a build that trips over another one fails the test.
        Parallel.Invoke(() => f.Builder().Run(), () => f.Builder().Run(), () => f.Builder().Run());
        using var doc = System.Text.Json.JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        // EnumerateObject also yields repeated names, so a sprite written twice would raise the
        // count above 7.
        Assert.Equal(7, doc.RootElement.GetProperty("sprites").EnumerateObject().Count());
        Assert.All(doc.RootElement.GetProperty("pages").EnumerateArray(),
            p => Assert.True(File.Exists(Path.Combine(f.Paths.AtlasDir, p.GetProperty("file").GetString()!))));
        // A leftover .tmp file anywhere under the generated folder would mean that a build didn't
        // finish or clean up its writes.
        Assert.Empty(Directory.GetFiles(f.Paths.Generated, "*.tmp", SearchOption.AllDirectories));
    }
}

public class LocaleTests
{
    /// <summary>
    /// Under a Korean desktop the font list names families in Korean (나눔스퀘어라운드), and the build
    /// refused the game's own font as missing: a Korean player could not run ./play.
    /// </summary>
    [SkippableFact]
    public void The_build_finds_the_games_font_when_the_desktop_speaks_korean()
    {
        // Without the font the build would fail for a reason this test isn't about, so it is
        // skipped instead.
        Skip.IfNot(FontInstalledInEnglish(), "the game's font is not installed here");
        using var f = new FixtureRoot();
        f.Builder().WriteItemTable();
        f.Write("content/art/pictures/sign.svg",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"90\" height=\"30\"><text x=\"4\" y=\"20\" font-family=\"NanumSquareRound\">안녕</text></svg>");
        // A child process is used so that the Korean locale is in place from its start and this
        // test process keeps its own.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "exec", typeof(ContentBuilder).Assembly.Location, "build", "--root", f.Root }) start.ArgumentList.Add(a);
        start.Environment["LANG"] = start.Environment["LC_ALL"] = "ko_KR.UTF-8";
        using var build = System.Diagnostics.Process.Start(start)!;
        // Both pipes must be drained at once: if stdout were read only after stderr had ended, a
        // child filling the stdout pipe would block and neither side would go on.
        var output = build.StandardOutput.ReadToEndAsync();
        var error = build.StandardError.ReadToEnd();
        build.WaitForExit();
        // The exit code decides; both streams go into the message, so a failed run can be
        // understood from the test report.
        Assert.True(build.ExitCode == 0, $"exit {build.ExitCode}: {error}{output.Result}");
    }

    /// <summary>
    /// MatchFamily can return null or another family's face, so the name of the returned face is
    /// compared as well. A face that reports its family name in another language also counts as not
    /// found.
    /// </summary>
    private static bool FontInstalledInEnglish()
    {
        using var face = SkiaSharp.SKFontManager.Default.MatchFamily("NanumSquareRound");
        return face?.FamilyName == "NanumSquareRound";
    }
}
