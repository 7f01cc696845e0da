/*
 * Builds one small dress in two item colourings through the content build, then checks the atlas
 * pages and dye maps that come out. Both tests start from Built, which writes the art and the item
 * list into a fixture folder and runs the build, and use Find to look a sprite up in atlas.json
 * and load its page and map. One test reads single map codes at known places of the drawing. The
 * other dyes item 60 into the colours of item 61 and compares it texel by texel with the page art
 * the build drew for item 61.
 */
using System.Text.Json;
using Gownery.ContentBuild.Imaging;
using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;

namespace Gownery.ContentBuild.Tests;

/// <summary>Dye maps: what the build writes beside a page, and that dyeing an item gives what the art gives in those colours.</summary>
public class DyeMapTests
{
    // A c1 dress with a c2 outline at half opacity across it, a dotted pattern (c2, c3), a white
    // highlight in fixed colour, a fixed blue button; and a layer drawn in fixed colours only.
    private const string Dress = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 600 960" width="600" height="960">
          <g data-layer="main" data-order="40">
            <rect x="100" y="300" width="80" height="120" fill="{{c1}}"/>
            <rect x="100" y="300" width="80" height="40" fill="{{pattern}}"/>
            <rect x="100" y="350" width="80" height="6" fill="{{c2}}" opacity="0.5"/>
            <rect x="100" y="380" width="80" height="10" fill="#FFFFFF" opacity="0.4"/>
            <circle cx="140" cy="405" r="6" fill="#336699"/>
          </g>
          <g data-layer="skin" data-order="10"><rect x="300" y="300" width="20" height="20" fill="#F3D2C1"/></g>
        </svg>
        """;

    /// <summary>
    /// Both items share one drawing and differ only in colours, so item 61 is the expected result
    /// of dyeing item 60. The third colour of item 60 is the same white as the fixed highlight, so
    /// colour alone cannot tell those two apart.
    /// </summary>
    private const string Looks = """
        - { index: 60, category: 3, name: "Own", buy: 0, price: 0, points: 2, look: dresses/test, colors: ["#F4A7B9", "#8C76AE", "#FFFFFF"], pattern: dots }
        - { index: 61, category: 3, name: "Dyed", buy: 0, price: 0, points: 2, look: dresses/test, colors: ["#2060C0", "#FFE000", "#103010"], pattern: dots }
        """;

    /// <summary>
    /// The caller owns the returned root and must dispose it.
    /// </summary>
    private static FixtureRoot Built()
    {
        var f = new FixtureRoot();
        f.Write("content/art/wardrobe/dresses/test.svg", Dress);
        f.Write("content/art/wardrobe/looks/items.yaml", Looks);
        f.Builder().WriteItemTable();
        f.Builder().Run();
        return f;
    }

    /// <summary>
    /// Map belongs to the page and Own to the sprite, so a sprite with null Own can still come with
    /// a Map.
    /// </summary>
    private sealed record Placed(int X, int Y, int W, int H, RgbaImage Page, RgbaImage? Map, string[]? Own);

    private static Placed Find(FixtureRoot f, string sprite)
    {
        using var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json"));
        var s = doc.RootElement.GetProperty("sprites").GetProperty(sprite);
        var page = doc.RootElement.GetProperty("pages")[s.GetProperty("page").GetInt32()];
        RgbaImage Load(string file) => RgbaImage.LoadPng(Path.Combine(f.Paths.AtlasDir, file));
        // The "dye" of a page is a file name, while the "dye" of a sprite below is its list of
        // colours.
        var map = page.TryGetProperty("dye", out var d) ? Load(d.GetString()!) : null;
        var own = s.TryGetProperty("dye", out var o) ? o.EnumerateArray().Select(c => c.GetString()!).ToArray() : null;
        return new Placed(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
            Load(page.GetProperty("file").GetString()!), map, own);
    }

    private static Color32 At(RgbaImage image, int x, int y)
    {
        // Pixels holds four bytes a texel, row after row: on a page 100 wide, (3, 2) starts at
        // byte 812.
        int i = (y * image.Width + x) * 4;
        return new Color32(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }

    [Fact]
    public void A_layer_in_item_colours_gets_a_grey_map_page_and_its_own_colours_a_fixed_layer_none()
    {
        using var f = Built();
        var main = Find(f, "item_60_main");
        Assert.Equal(["#F4A7B9", "#8C76AE", "#FFFFFF"], main.Own!);
        Assert.NotNull(main.Map);
        // Equal sizes let one texel position index both the page and its map.
        Assert.Equal((main.Page.Width, main.Page.Height), (main.Map!.Width, main.Map.Height));
        using (var doc = JsonDocument.Parse(f.Read("content/generated/atlas/atlas.json")))
        {
            string file = doc.RootElement.GetProperty("pages").EnumerateArray()
                .Select(p => p.TryGetProperty("dye", out var d) ? d.GetString() : null).First(d => d is not null)!;
            // Byte 25 of a PNG follows the signature, the chunk header, width, height and bit
            // depth.
            var png = File.ReadAllBytes(Path.Combine(f.Paths.AtlasDir, file));
            Assert.Equal(0, png[25]); // colour type grey: one byte a texel
        }
        Assert.Null(Find(f, "item_60_skin").Own);

        // Codes where the art is: plain c1, the fixed button, the outline over c1, the fixed highlight.
        byte Code(int cx, int cy) => main.Map.Pixels[((main.Y + cy - 300) * main.Map.Width + main.X + cx - 100) * 4];
        Span<float> share = stackalloc float[4];
        // Drawing point (110, 370) lies 10 right of and 70 below the dress corner at (100, 300),
        // on plain c1.
        DyeCode.Decode(Code(110, 370), share);
        Assert.Equal([1f, 0, 0, 0], share.ToArray());
        Assert.Equal(0, Code(140, 405));
        DyeCode.Decode(Code(110, 353), share);
        // Half-opaque c2 over c1 leaves about 0.5 of each.
        Assert.InRange(share[0], 0.4f, 0.6f);
        Assert.InRange(share[1], 0.4f, 0.6f);
        DyeCode.Decode(Code(110, 385), share);
        // White at 0.4 opacity leaves 0.6 of c1, and no c2 may appear.
        Assert.InRange(share[0], 0.55f, 0.65f);
        Assert.Equal(0, share[1]);
    }

    [Fact]
    public void Dyeing_an_item_gives_the_pixels_its_art_has_in_the_dye_colours_shading_outline_pattern_and_fixed_art_kept()
    {
        using var f = Built();
        var own = Find(f, "item_60_main");
        var other = Find(f, "item_61_main");
        // The loop below walks both sprites with the size of the first.
        Assert.Equal((own.W, own.H), (other.W, other.H));
        // These must stay the colours of item 61 in Looks.
        var dye = new Dye(new Color32(0x20, 0x60, 0xC0), new Color32(0xFF, 0xE0, 0x00), new Color32(0x10, 0x30, 0x10));
        var shift = DyeShift.Between([.. own.Own!.Select(c => Dye.TryParseColour(c, out var v) ? v : default)], dye);
        int worst = 0, changed = 0, compared = 0;
        long total = 0;
        for (int y = 0; y < own.H; y++)
            for (int x = 0; x < own.W; x++)
            {
                var before = At(own.Page, own.X + x, own.Y + y);
                if (before.A == 0) continue;
                var dyed = shift.Apply(before, own.Map!.Pixels[((own.Y + y) * own.Map.Width + own.X + x) * 4]);
                // The two sprites sit at different places, so each adds its own offset.
                var want = At(other.Page, other.X + x, other.Y + y);
                if (want.A < 128) continue; // antialiased rims: straight colour is too coarse there to compare
                // The error of a texel is its worst channel, so one wrong channel is not averaged
                // away.
                int error = Math.Max(Math.Abs(dyed.R - want.R), Math.Max(Math.Abs(dyed.G - want.G), Math.Abs(dyed.B - want.B)));
                worst = Math.Max(worst, error);
                total += error;
                compared++;
                if (dyed != before) changed++;
            }
        // Codes keep shares to 1/32 (one region) or 1/20 of a split (two): a few levels at most, and rarely.
        Assert.InRange(worst, 0, 10);
        Assert.InRange(total / (double)compared, 0, 1.0);
        Assert.True(changed > own.W * own.H / 2, $"only {changed} texels changed");
        // The fixed button keeps its colour.
        Assert.Equal(At(own.Page, own.X + 40, own.Y + 105), shift.Apply(At(own.Page, own.X + 40, own.Y + 105), own.Map!.Pixels[((own.Y + 105) * own.Map.Width + own.X + 40) * 4]));
    }
}
