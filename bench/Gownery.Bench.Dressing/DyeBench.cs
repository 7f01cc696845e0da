using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.Dressing;
using static Gownery.Bench.Shared.BenchGame;

namespace Gownery.Bench.Dressing;

/// <summary>
/// Dyes in the dressing room: the heroine wearing every slot, frames, draw calls and the texture
/// memory her worn pages take, first as made, then with every region of every worn item dyed.
/// </summary>
internal static class DyeBench
{
    public static void Run(SceneHarness h, int[] fullLook, int frames)
    {
        var room = Game.Core.Main.m_SelectCharWindow;
        var heroine = room.m_CharSlot!;
        room.SetChar(new DeckInfo { m_CostumeIndex = (int[])fullLook.Clone() });
        h.Seconds(0.5);
        var undyed = Frames(h, frames);
        var callsUndyed = h.Render.LastFrameDrawCalls;

        var dyed = 0;
        for (var slot = 0; slot < DeckInfo.SlotCount; slot++)
        {
            if (heroine.m_CurSetCostumObj[slot] is not { } worn) continue;
            var regions = worn.GetComponentsInChildren<SpriteRenderer>().Select(r => h.World.Resources.Atlas.Find(r.Sprite)?.DyeRegions?.Count ?? 0).DefaultIfEmpty(0).Max();
            if (regions == 0) continue;
            var dye = Dye.None;
            for (var r = 0; r < regions; r++) dye = dye.With(r, new Color32((byte)(40 + 50 * r), (byte)(200 - 30 * slot % 150), (byte)(90 + 7 * slot)));
            heroine.SetDye(slot, dye);
            dyed++;
        }
        h.Seconds(0.5);
        var withDyes = Frames(h, frames);
        var callsDyed = h.Render.LastFrameDrawCalls;
        var record = h.Render.Record;
        h.Render.Record = true;
        h.Frame();
        var dyedDraws = h.Render.Calls.Count(c => c.Kind == "dyed");
        h.Render.Record = record;

        var (pages, maps) = WornTextureBytes(h, heroine);
        Report("frame, dressing room, every slot worn, as made", undyed);
        Report($"frame, the same with {dyed} worn items dyed", withDyes);
        Console.WriteLine($"  (draw calls: {callsUndyed} as made, {callsDyed} dyed, of which {dyedDraws} dyed layers; worn pages {pages / 1024} KiB, their dye maps {maps / 1024} KiB more = +{maps * 100.0 / pages:F1} %; atlas holds {h.World.Resources.Atlas.HeldBytes / 1024} KiB)");
        for (var slot = 0; slot < DeckInfo.SlotCount; slot++) heroine.SetDye(slot, Dye.None);
    }

    private static double[] Frames(SceneHarness h, int frames) => Measure(frames, () => h.Frame(), null);

    /// <summary>Bytes of the distinct pages her worn layers sit on, and of those pages' dye maps.</summary>
    private static (long Pages, long Maps) WornTextureBytes(SceneHarness h, CharSlot heroine)
    {
        var atlas = h.World.Resources.Atlas;
        var pages = heroine.m_CurSetCostumObj.Where(o => o is not null)
            .SelectMany(o => o!.GetComponentsInChildren<SpriteRenderer>())
            .Select(r => atlas.Find(r.Sprite)?.Page ?? -1).Where(p => p >= 0).Distinct().ToList();
        long Bytes(int page) => atlas.Page(page, h.Render) is { } t ? t.Bytes : 0;
        return (pages.Sum(Bytes), pages.Select(atlas.DyeMapOf).Where(m => m >= 0).Sum(Bytes));
    }
}
