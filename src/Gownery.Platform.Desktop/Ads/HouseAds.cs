using Gownery.Game.Core;
using Gownery.Game.Dressing;

namespace Gownery.Platform.Desktop.Ads;

/// <summary>What a house ad shows.</summary>
public enum HouseAdKind
{
    /// <summary>An item pack's picture.</summary>
    Pack,

    /// <summary>The heroine wearing a pack's items.</summary>
    Outfit,

    /// <summary>A part-time job's client and place.</summary>
    Job,
}

/// <summary>One house ad: the game's own content. <see cref="Costume"/> is set for outfits, <see cref="Face"/> for jobs.</summary>
public sealed record HouseAd(HouseAdKind Kind, string Title, string Caption, string Picture, string Face = "", int[]? Costume = null);

/// <summary>House ads made from the game's tables: packs, outfits of pack items, job clients, in turn.</summary>
public static class HouseAds
{
    /// <summary>The n-th ad of the rotation, in the player's language; a plain one when the tables are not loaded.</summary>
    public static HouseAd Make(int n, bool korean)
    {
        var tables = Main.m_GameTableManager;
        var packs = tables?.m_SHT.Where(r => r is { Category: 0 }).Select(r => r!).ToList() ?? [];
        // A pack she bought is no news to her; with every pack bought, any of them.
        if (packs.Any(p => p.m_BuyCnt == 0)) packs = packs.Where(p => p.m_BuyCnt == 0).ToList();
        var jobs = tables?.m_ALB.Where(r => r is not null).Select(r => r!).ToList() ?? [];
        var kind = (HouseAdKind)(n % 3);
        if (kind == HouseAdKind.Job && jobs.Count > 0)
        {
            var job = jobs[n / 3 % jobs.Count];
            var name = job.m_AlbaName[korean ? 0 : 1];
            return new HouseAd(kind, JobTitle(name, korean),
                korean ? $"{job.m_BoyName[0]} 님이 기다리고 있어요!" : $"{job.m_BoyName[1]} is waiting for you!",
                job.m_ImageFileName, job.m_BoyFaceSpriteName);
        }
        if (packs.Count == 0)
            return new HouseAd(HouseAdKind.Pack, korean ? "미라보의 드레스룸" : "Mirabou's Gownery", korean ? "오늘은 어떤 옷을 입어 볼까요?" : "What will you wear today?", korean ? "title" : "title_eng");
        var pack = packs[n / 3 % packs.Count];
        var packName = pack.itemname[korean ? 0 : 1];
        if (kind == HouseAdKind.Outfit && tables is not null)
        {
            var costume = (int[])SelectCharWindow.DefaultCostume.Clone();
            foreach (var item in tables.m_ITM)
                if (item is not null && item.m_BuyType == pack.gettype && item.Category is >= 0 and < DeckInfo.SlotCount)
                    costume[item.Category] = item.index;
            return new HouseAd(kind, packName, korean ? "이 코디를 상점에서 만나 보세요!" : "Find this look in the shop!", pack.ShopImageName, Costume: costume);
        }
        return new HouseAd(HouseAdKind.Pack, packName, korean ? "상점에 새로 나왔어요!" : "New in the shop!", pack.ShopImageName);
    }

    /// <summary>The job's name, said to be a part-time job unless the name already says so ("카페 아르바이트").</summary>
    public static string JobTitle(string name, bool korean)
    {
        var word = korean ? "아르바이트" : "part-time";
        if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return name;
        return korean ? $"아르바이트: {name}" : $"Part-time job: {name}";
    }
}
