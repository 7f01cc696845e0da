using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Gownery.Engine.Routines;

namespace Gownery.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object.
///
/// Lifecycle, in this order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in the hierarchy (for a loaded scene:
/// after every field of the whole file is set), objects in depth-first pre-order.</item>
/// <item><c>OnEnable</c>: right after Awake, and again each time the behaviour becomes enabled and its object active.</item>
/// <item><c>Start</c>: once, at the beginning of the next frame step (before any Update of that frame),
/// in the order the behaviours were enabled.</item>
/// <item><c>Update</c>: every frame while enabled and active, after every pending Start.</item>
/// <item><c>OnDisable</c>: when the object goes inactive, the behaviour is disabled or destroyed.</item>
/// <item><c>OnDestroy</c>: at the end of the frame in which its object was destroyed (only if it had awoken).</item>
/// </list>
/// Override them as <c>protected internal override</c> (the game's assemblies see the engine's internals).
/// An exception in any of these is logged with the object's path and the frame goes on.
/// Routines (<see cref="StartRoutine"/>) follow the contract documented on <see cref="Wait"/>; they stop
/// when the object goes inactive or is destroyed.
/// </summary>
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, bool> s_HasUpdate = new();
    private bool m_Enabled = true;

    internal bool m_Awoken, m_OnEnabled, m_Started, m_StartQueued, m_Destroyed;
    internal int m_UpdateSlot = -1;

    public SceneObject Owner { get; internal set; } = null!;
    public World World => Owner.World;
    protected FrameTime Time => Owner.World.Time;

    /// <summary>A disabled behaviour gets no Update; its object's other behaviours are unaffected.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (Owner is not null && !World.Suspended) World.RefreshBehaviour(this, Owner.ActiveInHierarchy);
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => m_OnEnabled;

    internal bool HasUpdate => s_HasUpdate.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>After a copy by Instantiate: fix up state the generic copy cannot know about (caches, lists).</summary>
    protected internal virtual void OnCloned(Func<object?, object?> remap) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCloned(Func<object?, object?> remap) => OnCloned(remap);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine owned by this behaviour; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal Behaviour CloneRaw()
    {
        var c = (Behaviour)MemberwiseClone();
        c.m_Awoken = c.m_OnEnabled = c.m_Started = c.m_StartQueued = c.m_Destroyed = false;
        c.m_UpdateSlot = -1;
        c.Owner = null!;
        return c;
    }
}
