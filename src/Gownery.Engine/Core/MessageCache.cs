using System.Collections.Concurrent;
using System.Reflection;

namespace Gownery.Engine.Core;

/// <summary>Finds a behaviour's public or private no-argument instance method by name, once per type and name.</summary>
internal static class MessageCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    public static MethodInfo? Find(Type type, string name) => s_Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });
}
