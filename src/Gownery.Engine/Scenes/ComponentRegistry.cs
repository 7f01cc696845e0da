using System.Reflection;
using Gownery.Engine.Core;

namespace Gownery.Engine.Scenes;

/// <summary>
/// Behaviour classes by simple name across the loaded assemblies that can hold them (this engine and
/// those built on it); rebuilt when new assemblies appear. Libraries and the framework are neither
/// loaded nor scanned for it: reading every type of the framework and the server's libraries made
/// the runtime build type data for thousands of types the game never uses.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object s_Lock = new();
    private static Dictionary<string, List<Type>> s_Types = [];
    private static int s_AssemblyCount = -1;

    /// <summary>The behaviour class with this simple name; null with a reason when none or several match.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_Lock)
        {
            if (!s_Types.ContainsKey(name) || s_AssemblyCount < 0) Rebuild();
            problem = null;
            if (!s_Types.TryGetValue(name, out var list)) { problem = $"unknown component type '{name}'"; return null; }
            if (list.Count > 1) { problem = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}"; return null; }
            return list[0];
        }
    }

    private static bool s_LoadedReferences;

    /// <summary>Game assemblies the program references but has not touched yet would hide their behaviours: load them.</summary>
    private static void LoadReferencedAssemblies()
    {
        if (s_LoadedReferences) return;
        s_LoadedReferences = true;
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var todo = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && MayHoldBehaviours(a)));
        // Our own assemblies beside the program, even those it never names in code (the compiler drops unused references).
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Gownery.*.dll"))
        {
            var name = new AssemblyName(Path.GetFileNameWithoutExtension(file));
            if (!seen.Add(name.Name ?? "")) continue;
            try { todo.Push(Assembly.Load(name)); }
            catch (IOException) { }
            catch (BadImageFormatException) { }
        }
        while (todo.Count > 0)
        {
            foreach (var r in todo.Pop().GetReferencedAssemblies())
            {
                if (!IsOurs(r) || !seen.Add(r.Name ?? "")) continue;
                try { todo.Push(Assembly.Load(r)); }
                catch (IOException) { }
                catch (BadImageFormatException) { }
            }
        }
    }

    // Our own assemblies are named after the game; a library of others cannot build on the engine.
    private static bool IsOurs(AssemblyName n) => n.Name is { } s && s.StartsWith("Gownery", StringComparison.Ordinal);

    /// <summary>The engine itself, or an assembly that references it: only these can define behaviours.</summary>
    private static bool MayHoldBehaviours(Assembly a)
    {
        var engine = typeof(Behaviour).Assembly;
        if (a == engine) return true;
        var engineName = engine.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    }

    private static void Rebuild()
    {
        LoadReferencedAssemblies();
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == s_AssemblyCount) return;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            if (a.IsDynamic || !MayHoldBehaviours(a)) continue;
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (!map.TryGetValue(t.Name, out var l)) map[t.Name] = l = [];
                if (!l.Contains(t)) l.Add(t);
            }
        }
        s_Types = map;
        s_AssemblyCount = assemblies.Length;
    }
}
