/*
 * Reflects a type's public instance fields and properties into a map from name to accessors, so
 * that a caller can find a member by text and set it through a delegate. Of builds the map on
 * first use and keeps it; Find looks names up in it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gownery.Engine.Scenes;

/// <summary>Public settable fields and properties of a type by exact name, cached.</summary>
internal static class MemberTable
{
    /// <summary>A settable member; <see cref="NamesHandler"/> when it is text naming a method of its own object (<see cref="HandlerNameAttribute"/>).</summary>
    internal sealed record Member(string Name, Type Type, Action<object, object?> Set, Func<object, object?> Get, bool NamesHandler = false);

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> s_Cache = new();

    /// <summary>
    /// The cached dictionary itself is handed out, so callers must only read it.
    /// </summary>
    public static Dictionary<string, Member> Of(Type type) => s_Cache.GetOrAdd(type, static t =>
    {
        var d = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) d.TryAdd(f.Name, new Member(f.Name, f.FieldType, f.SetValue, f.GetValue, f.IsDefined(typeof(HandlerNameAttribute))));
        // Fields went in first, and TryAdd keeps the earlier entry instead of throwing when a name
        // turns up twice.
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                d.TryAdd(p.Name, new Member(p.Name, p.PropertyType, p.SetValue, p.GetValue, p.IsDefined(typeof(HandlerNameAttribute))));
        return d;
    });

    public static Member? Find(Type type, string name, bool ignoreCase)
    {
        var table = Of(type);
        if (table.TryGetValue(name, out var m)) return m;
        if (!ignoreCase) return null;
        // Reached only without an exact match, so exact spelling wins even when case is ignored.
        foreach (var (k, v) in table)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}
