using System.Collections.Concurrent;
using System.Reflection;
using Gownery.Engine.Logging;

namespace Gownery.Game.Core;

/// <summary>
/// Calls a method by name on the service in a registry slot of <see cref="Main"/>. Answer
/// dispatch and message box actions name their targets as data (slot and method), so a window
/// that is not in this build yet is a logged no-op instead of a compile-time dependency.
/// </summary>
public static class RegistryCall
{
    private static readonly ConcurrentDictionary<string, FieldInfo?> s_Slots = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    /// <summary>
    /// Calls a method that returns a routine and runs it on <paramref name="runner"/>, or on the
    /// slot's own service when no runner is given. False when nothing was started.
    /// </summary>
    public static bool TryStartRoutine(string slotName, string methodName, Gownery.Engine.Core.Behaviour? runner, params object?[] args)
    {
        if (!TryInvoke(slotName, methodName, args, out var result) || result is not System.Collections.IEnumerator body) return false;
        if ((runner ?? Slot(slotName) as Gownery.Engine.Core.Behaviour) is not { } on) return false;
        on.StartRoutine(body);
        return true;
    }

    /// <summary>The service in the slot, or null when the slot is missing or empty.</summary>
    public static object? Slot(string slotName) =>
        s_Slots.GetOrAdd(slotName, static n => typeof(Main).GetField(n, BindingFlags.Public | BindingFlags.Static))?.GetValue(null);

    /// <summary>
    /// Invokes the named public method on the slot's service. Found is false (and the miss is
    /// logged) when the slot is empty or has no such method with that many parameters.
    /// </summary>
    public static bool TryInvoke(string slotName, string methodName, object?[] args, out object? result)
    {
        result = null;
        var target = Slot(slotName);
        if (target is null)
        {
            Log.Warn($"{slotName} is not in this build; {methodName} skipped");
            return false;
        }
        var method = s_Methods.GetOrAdd((target.GetType(), $"{methodName}/{args.Length}"), key =>
            key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length));
        if (method is null)
        {
            Log.Warn($"{target.GetType().Name} has no {methodName}; skipped");
            return false;
        }
        result = method.Invoke(target, args);
        return true;
    }
}
