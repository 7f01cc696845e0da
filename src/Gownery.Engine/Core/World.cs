using Gownery.Engine.Logging;
using Gownery.Engine.Resources;
using Gownery.Engine.Routines;
using Gownery.Engine.UI;

namespace Gownery.Engine.Core;

/// <summary>
/// Everything one running scene owns: its root objects, time, clock, routines, tweens, input,
/// resources and UI. One world per game loop (or test harness); scene objects created on a
/// thread belong to that thread's current world.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_Current;

    private readonly List<SceneObject> m_Roots = [];
    private readonly List<Behaviour?> m_Updating = [];
    private List<Behaviour> m_PendingStart = [];
    private List<SceneObject> m_PendingDestroy = [];
    private readonly Dictionary<Type, object> m_State = [];
    private int m_Suspend;

    public World()
    {
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
    }

    /// <summary>The world of the calling thread; made on first use when none was entered.</summary>
    public static World Current => t_Current ??= new World();

    /// <summary>Makes this world current on the calling thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var old = t_Current;
        t_Current = this;
        return new Scope(old);
    }

    public readonly struct Scope(World? previous) : IDisposable
    {
        public void Dispose() => t_Current = previous;
    }

    public FrameTime Time { get; } = new();
    public IDeviceClock Clock { get; set; } = new SystemDeviceClock();
    public FrameQueue Queue { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }

    /// <summary>Content by name; a world without content still runs and finds nothing.</summary>
    public ContentResources Resources { get; set; } = ContentResources.Empty;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public IReadOnlyList<SceneObject> Roots => m_Roots;

    /// <summary>Per-world state for static-looking game registries, so parallel worlds never share it.</summary>
    public T State<T>() where T : class, new()
    {
        if (!m_State.TryGetValue(typeof(T), out var s)) m_State[typeof(T)] = s = new T();
        return (T)s;
    }

    /// <summary>
    /// The first active object with this name, roots first, depth-first pre-order. A name with
    /// "/" is a path from a root ("Main/UI Root (2D)").
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var slash = name.IndexOf('/', StringComparison.Ordinal);
            foreach (var r in m_Roots)
                if (r.Name == name[..slash] && r.ActiveSelf && r.Find(name[(slash + 1)..]) is { ActiveInHierarchy: true } hit) return hit;
            return null;
        }
        foreach (var r in m_Roots)
            if (FindActive(r, name) is { } hit) return hit;
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        foreach (var c in o.ChildList)
            if (FindActive(c, name) is { } hit) return hit;
        return null;
    }

    /// <summary>Every live object, roots in order, each depth-first pre-order, inactive included.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in m_Roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    internal void AddRoot(SceneObject o) => m_Roots.Add(o);
    internal void RemoveRoot(SceneObject o) => m_Roots.Remove(o);

    // ---- lifecycle ----

    /// <summary>While suspended (scene building) no Awake/OnEnable runs; <see cref="Resume"/> catches up.</summary>
    internal void Suspend() => m_Suspend++;

    internal void Resume(SceneObject? refresh)
    {
        m_Suspend--;
        if (m_Suspend == 0 && refresh is not null) Refresh(refresh);
    }

    internal bool Suspended => m_Suspend > 0;

    /// <summary>Brings every behaviour in the subtree in line with its object's active state.</summary>
    internal void Refresh(SceneObject o)
    {
        if (m_Suspend > 0) return;
        Refresh(o, o.Parent?.ActiveInHierarchy ?? true);
    }

    private void Refresh(SceneObject o, bool parentActive)
    {
        if (o.IsDestroyed) return;
        var active = parentActive && o.ActiveSelf;
        var list = o.BehaviourList;
        for (var i = 0; i < list.Count; i++) RefreshBehaviour(list[i], active);
        var kids = o.ChildList;
        for (var i = 0; i < kids.Count; i++) Refresh(kids[i], active);
    }

    internal void RefreshBehaviour(Behaviour b, bool objectActive)
    {
        if (b.m_Destroyed) return;
        if (objectActive && !b.m_Awoken)
        {
            b.m_Awoken = true;
            Safe(b, "Awake", static x => x.RunAwake());
            objectActive = b.Owner.ActiveInHierarchy;
        }
        var want = objectActive && b.Enabled && !b.m_Destroyed;
        if (want && !b.m_OnEnabled)
        {
            b.m_OnEnabled = true;
            if (b.HasUpdate) { b.m_UpdateSlot = m_Updating.Count; m_Updating.Add(b); }
            if (!b.m_Started && !b.m_StartQueued) { b.m_StartQueued = true; m_PendingStart.Add(b); }
            Safe(b, "OnEnable", static x => x.RunOnEnable());
        }
        else if (!want && b.m_OnEnabled)
        {
            b.m_OnEnabled = false;
            RemoveUpdating(b);
            Safe(b, "OnDisable", static x => x.RunOnDisable());
        }
    }

    private void RemoveUpdating(Behaviour b)
    {
        if (b.m_UpdateSlot >= 0 && b.m_UpdateSlot < m_Updating.Count && ReferenceEquals(m_Updating[b.m_UpdateSlot], b))
            m_Updating[b.m_UpdateSlot] = null;
        b.m_UpdateSlot = -1;
    }

    internal static void Safe(Behaviour b, string step, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.Owner.Path} ({b.GetType().Name}.{step}) failed", e); }
    }

    internal void RunStarts()
    {
        for (var guard = 0; m_PendingStart.Count > 0 && guard < 64; guard++)
        {
            var batch = m_PendingStart;
            m_PendingStart = [];
            foreach (var b in batch)
            {
                b.m_StartQueued = false;
                if (b.m_Destroyed || !b.m_OnEnabled || b.m_Started) continue;
                b.m_Started = true;
                Safe(b, "Start", static x => x.RunStart());
            }
        }
    }

    internal void RunUpdates()
    {
        var n = m_Updating.Count;
        var holes = 0;
        for (var i = 0; i < n; i++)
        {
            var b = m_Updating[i];
            if (b is null) { holes++; continue; }
            if (!b.m_Started || !b.m_OnEnabled) continue;
            Safe(b, "Update", static x => x.RunUpdate());
        }
        if (holes > 32 && holes * 2 > m_Updating.Count) CompactUpdating();
    }

    private void CompactUpdating()
    {
        var live = m_Updating.Where(b => b is not null).ToList();
        m_Updating.Clear();
        foreach (var b in live) { b!.m_UpdateSlot = m_Updating.Count; m_Updating.Add(b); }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o) => m_PendingDestroy.Add(o);

    /// <summary>Ends the objects destroyed during this frame: OnDisable/OnDestroy, then detach.</summary>
    internal void FlushDestroyed()
    {
        for (var guard = 0; m_PendingDestroy.Count > 0 && guard < 64; guard++)
        {
            var batch = m_PendingDestroy;
            m_PendingDestroy = [];
            foreach (var o in batch)
                if (!o.IsDestroyed) DestroyNow(o);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        var all = o.SelfAndDescendants().ToList();
        foreach (var x in all)
            foreach (var b in x.BehaviourList.ToArray())
            {
                if (b.m_OnEnabled)
                {
                    b.m_OnEnabled = false;
                    RemoveUpdating(b);
                    Safe(b, "OnDisable", static y => y.RunOnDisable());
                }
                if (b.m_Awoken && !b.m_Destroyed) Safe(b, "OnDestroy", static y => y.RunOnDestroy());
                b.m_Destroyed = true;
            }
        o.Detach();
        foreach (var x in all) x.MarkDestroyed();
    }
}
