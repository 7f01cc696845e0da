/*
 * Compares renders and recorded draw calls to check how a dye reaches a worn costume. The first
 * test dresses a slot outside the room, draws it off screen through Draw before and after dyeing,
 * and uses the sprite's dye map to judge every pixel that changed. The second works on the room's
 * own heroine and holds texture delivery back, so the frames before and after the dye map's
 * arrival can be told apart. Both dye region 0 of slot 3.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Dyes;
using Gownery.Engine.Headless;
using Gownery.Engine.Resources;
using Gownery.Engine.UI;
using Gownery.Game.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class DyedCostumeTests
{
    private const int Dress = 59; // Mint Dot Sundress: c1 ground, c2 outline, c3 and c4 trims, dots in c2 and c3

    [Fact]
    public void A_dyed_dress_changes_only_where_its_region_is_painted_and_drops_its_dye_when_taken_off()
    {
        using var d = Open();
        var loose = new SceneObject("Loose");
        var slot = loose.AddComponent<CharSlot>();
        var deck = new DeckInfo();
        deck.m_CostumeIndex[0] = 0;
        deck.m_CostumeIndex[1] = 328;
        deck.m_CostumeIndex[2] = 139;
        deck.m_CostumeIndex[3] = Dress;
        slot.SetCostume(deck);
        d.G.H.Frame();

        var before = Draw(d, loose);
        slot.SetDye(3, Dye.None.With(0, new Color32(0x20, 0x40, 0xC0)));
        var dyed = Draw(d, loose);

        // Every texel that changed is one the dress paints in part from c1; many do.
        var res = d.G.H.World.Resources;
        var info = res.Sprite($"item_{Dress}_main")!;
        var map = Png.Decode(File.ReadAllBytes(((HeadlessTexture)res.SpriteDyeMap(info)!).SourcePath!));
        Span<float> share = stackalloc float[4];
        int changed = 0, strays = 0;
        for (var y = 0; y < dyed.Height; y++)
        for (var x = 0; x < dyed.Width; x++)
        {
            if (dyed[x, y] == before[x, y]) continue;
            changed++;
            // Canvas position minus the sprite's offset gives a position within the sprite; adding
            // info.X and info.Y gives the texel on the page. With OffsetX 200 and info.X 50,
            // canvas x 210 reads map column 60.
            int mx = x - info.OffsetX, my = y - info.OffsetY;
            var inside = mx >= 0 && my >= 0 && mx < info.W && my < info.H;
            if (inside) DyeCode.Decode(map[info.X + mx, info.Y + my].R, share);
            // Outside the sprite, share still holds the last decoded texel, so the outside test
            // alone must settle those pixels.
            if (!inside || share[0] == 0) strays++;
        }
        Assert.Equal(0, strays);
        // Without a lower bound, a dye that did nothing would also give zero strays.
        Assert.InRange(changed, 5_000, 200_000);

        // Dyed in its own colour it draws exactly as made; another dress in the slot starts undyed.
        slot.SetDye(3, Dye.None.With(0, res.Sprite($"item_{Dress}_main")!.DyeRegions![0]));
        Assert.Equal(before.Pixels, Draw(d, loose).Pixels);
        // The dye is put back so that there is one to lose when slot 3 goes from 59 to 60.
        slot.SetDye(3, Dye.None.With(0, new Color32(0x20, 0x40, 0xC0)));
        deck.m_CostumeIndex[3] = 60;
        slot.UpdateCharCostume(deck);
        d.G.H.Frame(2);
        Assert.Equal(Dye.None, slot.m_CurSetDye[3]);
        Assert.All(slot.m_CurSetCostumObj[3]!.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(Dye.None, r.Dye));
    }

    [Fact]
    public void A_dyed_layer_shows_as_made_until_its_dye_map_arrives_then_dyed()
    {
        using var d = Open();
        var heroine = d.Room.m_CharSlot!;
        var deck = new DeckInfo();
        deck.m_CostumeIndex[0] = 0;
        deck.m_CostumeIndex[3] = Dress;
        heroine.SetCostume(deck);
        // These frames run before queueing is switched on, so the dress's own page is in and can
        // still be drawn while the dye map waits.
        d.G.H.Frame(3);
        var render = d.G.H.Render;
        var page = d.G.H.World.Resources.Atlas.PageFile(d.G.H.World.Resources.Sprite($"item_{Dress}_main")!.Page);
        render.QueueTextures = true;
        render.TexturesPerFrame = 0;
        heroine.SetDye(3, Dye.None.With(0, new Color32(0x20, 0x40, 0xC0)));
        d.G.H.Frame();
        Assert.DoesNotContain(render.Calls, c => c.Kind == "dyed");
        Assert.Contains(render.Calls, c => c.Kind == "texture" && c.Texture == page);
        render.TexturesPerFrame = 4;
        d.G.H.Frame(2);
        Assert.Contains(render.Calls, c => c.Kind == "dyed" && c.Texture == page);
    }

    private static RgbaPicture Draw(DressingRoom d, SceneObject root)
    {
        var render = d.G.H.Render;
        using var target = render.CreateRenderTarget(600, 960);
        // Pixels must be read before the target is disposed on return.
        d.G.H.World.Ui.DrawInto(render, target, root, Color32.Transparent);
        return new RgbaPicture(600, 960, render.ReadPixels(target));
    }
}
