/*
 * Copies a scene subtree in two passes while the world is suspended. The first pass builds the new
 * objects and shallow behaviour copies, recording each original and its copy in a map. The second
 * rewrites the copied behaviours' fields through that map, so it needs the map complete: a field
 * may point to an object that is copied later. Only then is the new root refreshed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gownery.Engine.Core;

/// <summary>
/// Instantiate: copies a subtree with its behaviours (field by field), then points every
/// reference into the original subtree at the matching copy. References outside it stay.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    public static SceneObject Clone(SceneObject original, SceneObject? parent)
    {
        var world = parent?.World ?? original.World;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // While suspended, Attach skips RefreshBehaviour, so no lifecycle method runs on a copy
        // whose fields still point into the original.
        world.Suspend();
        SceneObject root;
        try
        {
            root = Copy(original, parent, map);
            // Anything not in the map, null included, comes back unchanged. If A's behaviour
            // refers to child B, its copy gets B's copy; a reference to A's parent stays.
            Func<object?, object?> remap = o => o is not null && map.TryGetValue(o, out var n) ? n : o;
            foreach (var (from, to) in map)
                if (to is Behaviour b)
                {
                    RemapFields(b, remap);
                    b.RunOnCloned(remap);
                }
        }
        finally
        {
            world.Resume(null);
        }
        world.Refresh(root);
        return root;
    }

    private static SceneObject Copy(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, parent) { Source = src.Source };
        dst.SetTransformSilently(src.LocalPosition, src.LocalScale);
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        foreach (var b in src.BehaviourList)
        {
            // Destroyed behaviours and, below, children awaiting destruction are left out of the
            // copy and the map.
            if (b.m_Destroyed) continue;
            var c = b.CloneRaw();
            map[b] = c;
            dst.Attach(c);
        }
        foreach (var child in src.ChildList)
            if (!child.IsDestroying) Copy(child, dst, map);
        return dst;
    }

    private static void RemapFields(Behaviour b, Func<object?, object?> remap)
    {
        foreach (var f in FieldsOf(b.GetType()))
        {
            var v = f.GetValue(b);
            if (v is null) continue;
            // The value's runtime type decides here, so a field declared as an interface or object
            // is remapped too.
            if (v is SceneObject || v is Behaviour) { f.SetValue(b, remap(v)); continue; }
            // Lists and arrays are copied (never shared between original and copy); their references remapped.
            if (v is Array arr && arr.Rank == 1)
            {
                var copy = (Array)arr.Clone();
                if (IsRef(arr.GetType().GetElementType()!))
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(remap(copy.GetValue(i)), i);
                f.SetValue(b, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // The declared element type decides: lists of other types are copied with their
                // items as they are.
                var refs = IsRef(v.GetType().GetGenericArguments()[0]);
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(refs ? remap(item) : item);
                f.SetValue(b, copy);
            }
        }
    }

    private static bool IsRef(Type t) => t == typeof(SceneObject) || typeof(Behaviour).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection omits a base class's private fields, hence the walk up. Stopping at Behaviour
        // leaves Owner and the lifecycle flags to CloneRaw and Attach.
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly));
        return list.ToArray();
    });
}
