using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;
using Gownery.Server.Endpoint;

namespace Gownery.EndToEnd.Tests;

/// <summary>Client and server agree on every request name, and every answer and box kind has an owner.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class WiringContractTests : IDisposable
{
    // The windows not in this build yet, the one list of expected gaps: a window that lands
    // registers its answers and box actions and takes its lines out of here.
    private static readonly Dictionary<string, string> AnswersNotBuiltYet = new()
    {
    };

    private static readonly Dictionary<GameMessageType, string> BoxesNotBuiltYet = new()
    {
    };

    // Kinds whose every box is queued with its own Yes, carrying what it asks about.
    private static readonly Dictionary<GameMessageType, string> BoxesWithTheirOwnYes = new()
    {
        [GameMessageType.BuyItem] = "the purchase question carries the item (or the previews) it buys",
        [GameMessageType.DeletePhoto] = "the gallery's delete question carries the photo it deletes",
    };

    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void Every_request_the_client_can_send_has_a_server_route_and_the_server_routes_nothing_else()
    {
        Assert.Equal(Requests.All.Order(StringComparer.Ordinal), GameService.BuildRoutes().Keys.Order(StringComparer.Ordinal));
        Assert.Equal(Requests.All.Count, Requests.All.Distinct().Count());
    }

    [Fact]
    public void Every_answer_and_box_kind_has_a_handler_but_the_listed_gaps_and_the_boot_logs_no_warning()
    {
        using var game = new DesktopGame(m_DataDir);
        game.Until(() => Main.m_LoginWindow.m_isVisible && !Main.m_PHPServerLayer.isSending(), "title with the line free");

        var answers = AnswerRoutes.Of(game.H.World).Selects;
        // Every answer, and the notice that may come ahead of one.
        Assert.Equal(Requests.All.Where(s => !AnswersNotBuiltYet.ContainsKey(s)).Append(Notices.ContestRound).Order(StringComparer.Ordinal),
            answers.Order(StringComparer.Ordinal));

        var boxes = BoxActions.Of(game.H.World);
        var kinds = Enum.GetValues<GameMessageType>().Where(k => k != GameMessageType.NorMessage);
        Assert.Equal(kinds.Where(k => !BoxesNotBuiltYet.ContainsKey(k) && !BoxesWithTheirOwnYes.ContainsKey(k)), kinds.Where(boxes.Has));

        Assert.Empty(game.H.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
