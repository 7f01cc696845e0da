using System.Numerics;
using System.Reflection;
using Gownery.Engine.Logging;

namespace Gownery.Engine.Core;

/// <summary>
/// A node of the scene: a name, an own active flag, a parent, ordered children, a local position
/// and scale in UI units (origin at the parent's centre, y up; the design screen is 720x1280 with
/// its centre at the origin of root objects) and a list of behaviours.
/// Destruction is deferred: a destroyed object stays in place, still a child, until the frame ends.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> m_Children = [];
    private readonly List<Behaviour> m_Behaviours = [];
    private Vector3 m_LocalPosition;
    private Vector3 m_LocalScale = Vector3.One;
    private bool m_ActiveSelf = true;
    private bool m_DestroyQueued;

    /// <summary>Bumped when a child is added, removed, moved or shown/hidden; lets grids trust their layout.</summary>
    internal int m_ChildrenVersion;

    /// <summary>Added to every child's position (scroll views move their content this way).</summary>
    internal Vector2 m_ContentOffset;

    /// <summary>Added to this object's own drawn position (pressed buttons sink by it).</summary>
    internal Vector2 m_Nudge;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        World = parent?.World ?? World.Current;
        if (parent is null) World.AddRoot(this);
        else { Parent = parent; parent.m_Children.Add(this); parent.m_ChildrenVersion++; }
    }

    public string Name { get; set; }
    public World World { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => m_Children;
    public int ChildCount => m_Children.Count;
    public SceneObject GetChild(int index) => m_Children[index];
    public IReadOnlyList<Behaviour> Behaviours => m_Behaviours;
    internal List<SceneObject> ChildList => m_Children;
    internal List<Behaviour> BehaviourList => m_Behaviours;

    /// <summary>True once the end of the frame in which it was destroyed has passed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to <see cref="Destroy"/> on (also while it still exists this frame).</summary>
    public bool IsDestroying => m_DestroyQueued || IsDestroyed;

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; if (Parent is not null) Parent.m_ChildrenVersion++; }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; if (Parent is not null) Parent.m_ChildrenVersion++; }
    }

    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o.m_ActiveSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        if (Parent is not null) Parent.m_ChildrenVersion++;
        World.Refresh(this);
    }

    /// <summary>"Main/UI Root (2D)/LoginWindow": used in log lines.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>Where a scene or template file defines this object ("shop.yaml:88"), for messages; null when made by code.</summary>
    public string? Source { get; internal set; }

    public int SiblingIndex => Parent?.m_Children.IndexOf(this) ?? World.Roots.ToList().IndexOf(this);

    // ---- hierarchy ----

    /// <summary>Moves this object under another parent (null: a root), at the end or at index.</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
        {
            Log.Error($"{Path}: cannot become a child of its own descendant {parent.Path}");
            return;
        }
        Detach();
        Parent = parent;
        var list = parent?.m_Children;
        if (list is null)
        {
            World.AddRoot(this);
        }
        else
        {
            if (index < 0 || index > list.Count) list.Add(this); else list.Insert(index, this);
            parent!.m_ChildrenVersion++;
        }
        World.Refresh(this);
    }

    internal void Detach()
    {
        if (Parent is null) World.RemoveRoot(this);
        else { Parent.m_Children.Remove(this); Parent.m_ChildrenVersion++; }
        Parent = null;
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>This object and all below it, depth-first pre-order, inactive included.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.m_Children.Count - 1; i >= 0; i--) stack.Push(o.m_Children[i]);
        }
    }

    /// <summary>The first descendant (not this object) with exactly this name, depth-first pre-order, inactive included.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in m_Children)
        {
            if (string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
            if (c.FindChild(name) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>
    /// Follows a relative path of direct-child names joined by "/" ("Panel/Title"); ".." goes up.
    /// Null when a step does not exist.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { cur = cur.Parent; if (cur is null) return null; continue; }
            SceneObject? next = null;
            foreach (var c in cur.m_Children)
                if (string.Equals(c.Name, part, StringComparison.Ordinal)) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    // ---- behaviours ----

    public T AddComponent<T>() where T : Behaviour, new() => (T)Attach(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a behaviour class", nameof(type));
        return Attach((Behaviour)Activator.CreateInstance(type)!);
    }

    internal Behaviour Attach(Behaviour b)
    {
        b.Owner = this;
        m_Behaviours.Add(b);
        if (!World.Suspended) World.RefreshBehaviour(b, ActiveInHierarchy);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in m_Behaviours)
            if (b is T t && !b.m_Destroyed) return t;
        return null;
    }

    public Behaviour? GetComponent(Type type)
    {
        foreach (var b in m_Behaviours)
            if (type.IsInstanceOfType(b) && !b.m_Destroyed) return b;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => m_Behaviours.OfType<T>();

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Components of this subtree in depth-first pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.m_ActiveSelf) return;
        foreach (var b in o.m_Behaviours)
            if (b is T t) into.Add(t);
        foreach (var c in o.m_Children) Collect(c, into, includeInactive);
    }

    /// <summary>True when some behaviour here has a no-argument method of this name, which <see cref="SendMessage"/> would call.</summary>
    public bool Handles(string methodName) => m_Behaviours.Any(b => MessageCache.Find(b.GetType(), methodName) is not null);

    /// <summary>
    /// Calls the no-argument method of this name on every behaviour that has one (public or not).
    /// A failing handler is logged with the object's path; the others still run. True when any had it.
    /// </summary>
    public bool SendMessage(string methodName)
    {
        var any = false;
        foreach (var b in m_Behaviours.ToArray())
        {
            var m = MessageCache.Find(b.GetType(), methodName);
            if (m is null) continue;
            any = true;
            try { m.Invoke(b, null); }
            catch (TargetInvocationException e) { Log.Error($"{Path} ({b.GetType().Name}.{methodName}) failed", e.InnerException ?? e); }
        }
        return any;
    }

    // ---- creation and destruction ----

    /// <summary>Copies <paramref name="original"/> (its whole subtree and behaviours) as a new child of this object.</summary>
    public SceneObject Instantiate(SceneObject original) => ObjectCloner.Clone(original, this);

    /// <summary>Copies an object as a child of <paramref name="parent"/> (null: a root).</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent) => ObjectCloner.Clone(original, parent);

    /// <summary>Destroys this object and its subtree at the end of the current frame.</summary>
    public void Destroy()
    {
        if (m_DestroyQueued || IsDestroyed) return;
        m_DestroyQueued = true;
        World.QueueDestroy(this);
    }

    public static void Destroy(SceneObject? o) => o?.Destroy();

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void SetActiveSilently(bool value) => m_ActiveSelf = value;
    internal void SetTransformSilently(Vector3 pos, Vector3 scale) { m_LocalPosition = pos; m_LocalScale = scale; }

    public override string ToString() => Path;
}
