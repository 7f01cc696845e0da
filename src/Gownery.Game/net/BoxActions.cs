using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;

namespace Gownery.Game.Net;

/// <summary>
/// What Yes or OK does for each kind of message box, kept per world. The window that owns a kind
/// registers its action when it binds; a request is given as its REQ_ routine and runs on the
/// message box, so it finishes even when the window closes meanwhile.
/// </summary>
public sealed class BoxActions
{
    private readonly Dictionary<GameMessageType, (Action? Call, Func<IEnumerator>? Request)> m_Actions = [];
    private readonly HashSet<GameMessageType> m_Reported = [];

    public static BoxActions Of(World world) => world.State<BoxActions>();

    public BoxActions On(GameMessageType kind, Action onYes) => Add(kind, (onYes, null));

    public BoxActions On(GameMessageType kind, Func<IEnumerator> request) => Add(kind, (null, request));

    public bool Has(GameMessageType kind) => m_Actions.ContainsKey(kind);

    /// <summary>Runs the kind's action; a kind nobody registered (a window not in this build) is logged once.</summary>
    internal void Run(GameMessageType kind, Behaviour runner)
    {
        if (m_Actions.TryGetValue(kind, out var action))
        {
            if (action.Request is not null) runner.StartRoutine(action.Request());
            else action.Call!();
            return;
        }
        if (kind != GameMessageType.NorMessage && m_Reported.Add(kind))
            Log.Warn($"message box: no window of this build answers {kind} boxes; Yes only closed it");
    }

    private BoxActions Add(GameMessageType kind, (Action?, Func<IEnumerator>?) action)
    {
        if (!m_Actions.TryAdd(kind, action))
            throw new InvalidOperationException($"{kind} boxes already have an action");
        return this;
    }
}
