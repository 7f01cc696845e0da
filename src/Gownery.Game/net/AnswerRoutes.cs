using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>A RES_ handler: the answer's code and payload in, the code it settled on out.</summary>
public delegate string AnswerHandler(string _Result, string _text);

/// <summary>
/// Which handler takes the answers of each select, kept per world. Every window registers its own
/// when it binds (<c>Answers.On(Requests.BuyItem, RES_buyitem)</c>), so a renamed handler fails to
/// compile; an answer no window registered for is logged once and dropped.
/// </summary>
public sealed class AnswerRoutes
{
    private readonly Dictionary<string, AnswerHandler> m_Handlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);

    public static AnswerRoutes Of(World world) => world.State<AnswerRoutes>();

    /// <summary>The selects with a handler.</summary>
    public IReadOnlyCollection<string> Selects => m_Handlers.Keys;

    /// <summary>Registers the handler of a select; a second handler for the same select is a wiring fault.</summary>
    public AnswerRoutes On(string select, AnswerHandler handler)
    {
        if (!m_Handlers.TryAdd(select, handler))
            throw new InvalidOperationException($"the '{select}' answers already have a handler");
        return this;
    }

    /// <summary>Runs the select's handler; "0" (logged once per select) when there is none.</summary>
    public string Handle(string select, string code, string payload)
    {
        if (m_Handlers.TryGetValue(select, out var handler)) return handler(code, payload);
        if (m_Reported.Add(select))
            Log.Warn(Requests.All.Contains(select)
                ? $"server link: no window of this build takes '{select}' answers; dropped"
                : $"server link: unknown select '{select}'");
        return "0";
    }
}
