using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using BoxAction = (System.Action? Call, System.Func<System.Collections.IEnumerator>? Request);

namespace Gownery.Game.Net;

/// <summary>
/// What Yes or OK does for each kind of message box, kept per world. The window that owns a kind
/// registers its action when it binds; a request is given as its REQ_ routine and runs on the
/// message box, so it finishes even when the window closes meanwhile. No only closes a box, unless
/// its kind registered a No action of its own (a box whose No quits or starts over).
/// </summary>
public sealed class BoxActions
{
    private readonly Dictionary<GameMessageType, BoxAction> m_Actions = [];
    private readonly Dictionary<GameMessageType, BoxAction> m_NoActions = [];
    private readonly HashSet<GameMessageType> m_Reported = [];

    public static BoxActions Of(World world) => world.State<BoxActions>();

    public BoxActions On(GameMessageType kind, Action onYes) => Add(kind, (onYes, null));

    public BoxActions On(GameMessageType kind, Func<IEnumerator> request) => Add(kind, (null, request));

    public BoxActions OnNo(GameMessageType kind, Action onNo) => Add(m_NoActions, kind, (onNo, null));

    public BoxActions OnNo(GameMessageType kind, Func<IEnumerator> request) => Add(m_NoActions, kind, (null, request));

    public bool Has(GameMessageType kind) => m_Actions.ContainsKey(kind);

    /// <summary>Runs the kind's action; a kind no window registered is logged once.</summary>
    internal void Run(GameMessageType kind, Behaviour runner)
    {
        if (Start(m_Actions, kind, runner))
            return;
        if (kind != GameMessageType.NorMessage && m_Reported.Add(kind))
            Log.Warn($"message box: no window of this build answers {kind} boxes; Yes only closed it");
    }

    /// <summary>Runs the kind's No action, if it has one; otherwise No has only closed the box.</summary>
    internal void RunNo(GameMessageType kind, Behaviour runner) => Start(m_NoActions, kind, runner);

    private static bool Start(Dictionary<GameMessageType, BoxAction> actions, GameMessageType kind, Behaviour runner)
    {
        if (!actions.TryGetValue(kind, out var action))
            return false;
        if (action.Request is not null) runner.StartRoutine(action.Request());
        else action.Call!();
        return true;
    }

    private BoxActions Add(GameMessageType kind, BoxAction action) => Add(m_Actions, kind, action);

    private BoxActions Add(Dictionary<GameMessageType, BoxAction> actions, GameMessageType kind, BoxAction action)
    {
        if (!actions.TryAdd(kind, action))
            throw new InvalidOperationException($"{kind} boxes already have an action");
        return this;
    }
}
