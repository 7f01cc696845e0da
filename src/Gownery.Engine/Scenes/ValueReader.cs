using System.Collections;
using System.Globalization;
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Gownery.Engine.Scenes;

/// <summary>Turns YAML nodes into field values: numbers, booleans, text, enums, vectors, colours, lists, references, small records.</summary>
internal static class ValueReader
{
    /// <summary>Converts node to type; false (with an error added) when it does not fit.</summary>
    public static bool TryRead(Type type, YamlNode node, FileContext file, SceneObject holder, BuildContext ctx,
        string what, Action<object?> assign)
    {
        var under = Nullable.GetUnderlyingType(type) ?? type;
        if (node is YamlScalarNode { Value: null or "~" or "null", Style: YamlDotNet.Core.ScalarStyle.Plain } && !under.IsValueType)
        {
            assign(null);
            return true;
        }
        if (under == typeof(SceneObject) || typeof(Behaviour).IsAssignableFrom(under))
            return ReadRef(under, node, file, holder, ctx, what, assign);

        if (under == typeof(string))
        {
            if (node is YamlScalarNode s) { assign(s.Value ?? ""); return true; }
            return Fail(ctx, file, node, $"{what} expects text");
        }
        if (under == typeof(bool))
        {
            if (node is YamlScalarNode { Value: "true" or "false" } b) { assign(b.Value == "true"); return true; }
            return Fail(ctx, file, node, $"{what} expects true or false");
        }
        if (under.IsEnum)
        {
            if (node is YamlScalarNode { Value: { } ev } && Enum.GetNames(under).Contains(ev, StringComparer.Ordinal))
            {
                assign(Enum.Parse(under, ev));
                return true;
            }
            return Fail(ctx, file, node, $"{what} expects one of {string.Join(", ", Enum.GetNames(under))}, got '{Scalar(node)}'");
        }
        if (IsNumber(under))
        {
            if (node is YamlScalarNode { Value: { } nv } && TryNumber(under, nv, out var num)) { assign(num); return true; }
            return Fail(ctx, file, node, $"{what} expects a number ({under.Name}), got '{Scalar(node)}'");
        }
        if (under == typeof(Vector2) || under == typeof(Vector3))
        {
            var f = Floats(node);
            if (node is YamlScalarNode && f is { Length: 1 }) f = [f[0], f[0], 1];
            if (f is { Length: >= 2 and <= 3 })
            {
                assign(under == typeof(Vector2) ? new Vector2(f[0], f[1]) : new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0));
                return true;
            }
            return Fail(ctx, file, node, $"{what} expects [x, y]");
        }
        if (under == typeof(Color32))
        {
            if (node is YamlScalarNode { Value: { } cv } && Color32.TryParse(cv, out var c) && cv.StartsWith('#')) { assign(c); return true; }
            return Fail(ctx, file, node, $"{what} expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got '{Scalar(node)}'");
        }
        if (ElementType(under) is { } elem)
        {
            if (node is not YamlSequenceNode seq) return Fail(ctx, file, node, $"{what} expects a list");
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
            var ok = true;
            for (var i = 0; i < seq.Children.Count; i++)
            {
                list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                var index = i;
                ok &= TryRead(elem, seq.Children[i], file, holder, ctx, $"{what}[{i}]", v => list[index] = v);
            }
            if (under.IsArray)
            {
                var arr = Array.CreateInstance(elem, list.Count);
                // References resolve later into the list; copy into the array after they have.
                ctx.Refs.Add(new PendingRef(file, node, holder, ".", typeof(SceneObject), _ => list.CopyTo(arr, 0), ctx.Slot));
                list.CopyTo(arr, 0);
                assign(arr);
            }
            else assign(list);
            return ok;
        }
        if (under.IsClass && under.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (node is not YamlMappingNode map) return Fail(ctx, file, node, $"{what} expects a map");
            var obj = Activator.CreateInstance(under)!;
            var ok = true;
            foreach (var (k, v) in map.Children)
            {
                var key = Scalar(k);
                var m = MemberTable.Find(under, key, ignoreCase: true);
                if (m is null) { ok = Fail(ctx, file, k, $"unknown field '{key}' in {what} ({under.Name})"); continue; }
                var target = obj;
                // A text field naming an object ("target: path") is a reference.
                ok &= TryRead(m.Type, v, file, holder, ctx, $"{what}.{key}", val => m.Set(target, val));
            }
            if (obj is UI.ClickBinding binding) ctx.Bindings.Add(new PendingBinding(file, node, binding, ctx.Slot));
            assign(obj);
            return ok;
        }
        return Fail(ctx, file, node, $"{what} has a type scene files cannot set ({type.Name})");
    }

    private static bool ReadRef(Type type, YamlNode node, FileContext file, SceneObject holder, BuildContext ctx, string what, Action<object?> assign)
    {
        string? path = null;
        if (node is YamlMappingNode m && m.Children.Count == 1 && m.Children.TryGetValue(new YamlScalarNode("ref"), out var p) && p is YamlScalarNode ps)
            path = ps.Value;
        else if (node is YamlScalarNode s && type == typeof(SceneObject))
            path = s.Value;
        if (path is null) return Fail(ctx, file, node, $"{what} expects {{ ref: \"path\" }}");
        ctx.Refs.Add(new PendingRef(file, node, holder, path, type, assign, ctx.Slot));
        return true;
    }

    public static SceneObject? ResolvePath(string path, SceneObject holder, FileContext file)
    {
        if (path.StartsWith('/'))
        {
            if (file.Root is null) return null;
            return path.Length == 1 ? file.Root : file.Root.Find(path[1..]);
        }
        return holder.Find(path);
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) || t == typeof(byte);

    private static bool TryNumber(Type t, string s, out object value)
    {
        value = 0;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (t == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (t == typeof(short) && short.TryParse(s, NumberStyles.Integer, inv, out var sh)) { value = sh; return true; }
        if (t == typeof(byte) && byte.TryParse(s, NumberStyles.Integer, inv, out var by)) { value = by; return true; }
        return false;
    }

    public static float[]? Floats(YamlNode node)
    {
        var inv = CultureInfo.InvariantCulture;
        if (node is YamlScalarNode s)
            return float.TryParse(s.Value, NumberStyles.Float, inv, out var one) ? [one] : null;
        if (node is not YamlSequenceNode seq) return null;
        var r = new float[seq.Children.Count];
        for (var i = 0; i < r.Length; i++)
            if (seq.Children[i] is not YamlScalarNode c || !float.TryParse(c.Value, NumberStyles.Float, inv, out r[i])) return null;
        return r;
    }

    public static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : node.NodeType.ToString();

    private static bool Fail(BuildContext ctx, FileContext file, YamlNode node, string message)
    {
        ctx.Error(file, node, message);
        return false;
    }
}
