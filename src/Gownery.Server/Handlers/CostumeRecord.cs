using Gownery.Protocol;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Handlers;

/// <summary>A stored costume read back for an answer: every costume was stored canonical, so one that does not read is a damaged row, left out and logged.</summary>
public static class CostumeRecord
{
    public static int[]? Items(string stored, ILogger logger)
    {
        if (CommaList.TryInts(stored, out var items)) return items;
        logger.LogWarning("A stored costume is not a list of item numbers; left out of the answer");
        return null;
    }
}
