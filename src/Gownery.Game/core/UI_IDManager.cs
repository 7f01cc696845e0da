using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.Core;

/// <summary>
/// The registry of tagged UI elements, built once from everything under "UI Root (2D)". The first
/// tag of an id in depth-first pre-order wins; every tagged object's name gets two blanks and its id
/// appended. Lookups are linear: the list holds a few hundred tags and is read while windows bind.
/// </summary>
public static class UI_IDManager
{
    public const string UIRootName = "UI Root (2D)";

    // Kept per world, so every run of a scene (each test harness, in parallel too) has its own registry.
    private sealed class State
    {
        public List<UI_ID> IDList = [];
        public bool Init;
    }

    private static State Current => World.Current.State<State>();

    /// <summary>Registered tags in registration order.</summary>
    public static List<UI_ID> m_IDList
    {
        get => Current.IDList;
        set => Current.IDList = value;
    }

    public static bool m_Init
    {
        get => Current.Init;
        set => Current.Init = value;
    }

    public static void Init()
    {
        var world = World.Current;
        if (m_Init) return;
        var root = world.Find(UIRootName);
        if (root is null) return;
        foreach (var tag in root.GetComponentsInChildren<UI_ID>(includeInactive: true))
        {
            if (tag.m_ID == -1) continue;
            tag.Owner.Name = $"{tag.Owner.Name}  {tag.m_ID}";
            if (!m_IDList.Exists(t => t.m_ID == tag.m_ID)) m_IDList.Add(tag);
        }
        m_Init = true;
    }

    /// <summary>
    /// The element of kind T (a component, or the scene object itself) on the object of the first
    /// registered tag with this id; null when there is none, the object was destroyed, or it has no T.
    /// </summary>
    public static T? FindInID<T>(int _Index) where T : class
    {
        foreach (var tag in m_IDList)
        {
            if (tag.m_ID != _Index) continue;
            var o = tag.Owner;
            if (o.IsDestroyed) return null;
            return typeof(T) == typeof(SceneObject) ? o as T : o.GetComponent<T>();
        }
        return null;
    }

    /// <summary>
    /// <see cref="FindInID{T}"/> for a widget the owner cannot work without: none throws, naming the
    /// owner, the id and the kind wanted, so a misspelt id or a retagged widget fails at boot.
    /// </summary>
    public static T Require<T>(int _Index, Behaviour _Owner) where T : class
    {
        if (FindInID<T>(_Index) is { } found) return found;
        var tag = m_IDList.Find(t => t.m_ID == _Index);
        var why = tag is null ? "no object carries it" : $"'{tag.Owner.Path}'{At(tag.Owner)} has no {typeof(T).Name}";
        throw new InvalidOperationException($"{_Owner.GetType().Name}{At(_Owner.Owner)} needs UI id {_Index} as a {typeof(T).Name}: {why}");
    }

    private static string At(SceneObject o) => o.Source is { } source ? $" ({source})" : "";

    /// <summary>Adds one more click binding (target's handler by name) to the button with this id; no button, no change.</summary>
    public static void SetButtonEvent(int _Index, SceneObject _Target, string _functionName)
    {
        var button = FindInID<Button>(_Index);
        button?.OnClick.Add(new ClickBinding(_Target, _functionName));
    }

    /// <summary>The T of the first object named exactly _Name in _Root's subtree (root first, pre-order, inactive included).</summary>
    public static T? GetChildObject<T>(SceneObject _Root, string _Name) where T : class
    {
        var o = string.Equals(_Root.Name, _Name, StringComparison.Ordinal) ? _Root : _Root.FindChild(_Name);
        if (o is null) return null;
        return typeof(T) == typeof(SceneObject) ? o as T : o.GetComponent<T>();
    }

    /// <summary>Destroys every direct child of _Root at the end of this frame.</summary>
    public static void ClearSubObj(SceneObject _Root)
    {
        foreach (var c in _Root.Children.ToArray()) c.Destroy();
    }
}
