/*
 * Turns YAML text into a tree of scene objects in two passes. Build walks the nodes, creates or
 * reuses objects and components, and queues handler names and path references in the BuildContext;
 * once the tree stands, ResolveRefs fills in the references and CheckHandlers verifies the
 * handlers. Run wraps both passes for scenes and templates alike: it suspends the world, builds
 * without a parent, throws if an error was collected, and otherwise attaches the tree, then
 * resumes and refreshes the world. Bad nodes are recorded and skipped, so one load can report
 * several problems.
 */
using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.Resources;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Gownery.Engine.Scenes;

/// <summary>
/// Builds scene objects from scene and template files (docs/SCENE_FORMAT.md). Every problem is
/// collected as "file:line: message"; a file with any problem builds nothing and throws
/// <see cref="SceneFileException"/>. Awake/OnEnable run only after the whole file is built and
/// every reference is set.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// "include" and "instance" pass this check but have no case in Apply, because Build has
    /// already acted on them. A key missing here is reported as unknown, so a new case in Apply
    /// needs an entry too.
    /// </summary>
    private static readonly HashSet<string> s_NodeKeys = ["name", "active", "pos", "scale", "id", "instance", "include", "components", "children"];
    private readonly ContentResources m_Res;
    private readonly World m_World;

    public SceneLoader(ContentResources resources, World? world = null)
    {
        m_Res = resources;
        m_World = world ?? World.Current;
    }

    /// <summary>Loads a scene file (absolute, or relative to content/scene/) under parent (null: a root).</summary>
    public SceneObject LoadFile(string path, SceneObject? parent = null)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(m_Res.SceneFolder, path);
        if (!File.Exists(full)) throw new SceneFileException($"{Path.GetFileName(full)}:0: scene file not found: {full}");
        return LoadText(File.ReadAllText(full), full, parent);
    }

    /// <summary>Loads scene text; fileName is used in messages and for nothing else.</summary>
    public SceneObject LoadText(string yaml, string fileName, SceneObject? parent = null)
    {
        var file = new FileContext(fileName);
        var ctx = new BuildContext();
        var root = Parse(yaml, file, ctx);
        if (root is null) throw new SceneFileException(ctx.Errors);
        var scene = root is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("scene"), out var s) ? s : null;
        if (scene is null)
        {
            ctx.Error(file, root, "a scene file needs one top-level key 'scene:'");
            throw new SceneFileException(ctx.Errors);
        }
        return Run(ctx, p => Build(scene, file, p, ctx), parent);
    }

    /// <summary>Builds one template (a node of a templates: file).</summary>
    internal SceneObject BuildTemplate(TemplateLibrary.Entry entry, SceneObject? parent)
    {
        // The include stack starts empty here, so a template that instances itself is caught one
        // level down, when its name comes up the second time.
        var ctx = new BuildContext();
        return Run(ctx, p => Build(entry.Node, new FileContext(entry.File), p, ctx), parent);
    }

    private SceneObject Run(BuildContext ctx, Func<SceneObject?, SceneObject?> build, SceneObject? parent)
    {
        SceneObject? obj = null;
        // The matching Resume sits in the finally, so a load that throws does not leave the world
        // suspended.
        m_World.Suspend();
        try
        {
            using (m_World.Enter())
            {
                // Built detached so a failed file leaves nothing behind, then attached whole.
                obj = build(null);
                if (obj is not null)
                {
                    // References go first: a binding's target may itself be a pending reference,
                    // and CheckHandlers reads that target.
                    ResolveRefs(ctx);
                    CheckHandlers(ctx);
                }
            }
            if (obj is null || ctx.Errors.Count > 0)
            {
                // Errors can turn up when objects already exist, even in the last check, so the
                // whole tree is detached and each object marked destroyed before the throw.
                if (obj is not null) { obj.Detach(); foreach (var o in obj.SelfAndDescendants()) o.MarkDestroyed(); }
                throw new SceneFileException(ctx.Errors.Count > 0 ? ctx.Errors : ["scene file built nothing"]);
            }
            if (parent is not null) { obj.Detach(); obj.SetParent(parent); }
        }
        finally
        {
            m_World.Resume(null);
        }
        // Reached only when the load succeeded, with the tree complete and already under its
        // parent.
        m_World.Refresh(obj);
        return obj;
    }

    /// <summary>
    /// Gives the root of the first document; further documents are not looked at. A null result has
    /// always added its error to ctx, so callers can stop without adding another.
    /// </summary>
    internal static YamlNode? Parse(string yaml, FileContext file, BuildContext ctx)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            if (stream.Documents.Count == 0) { ctx.Errors.Add($"{Path.GetFileName(file.File)}:1: empty file"); return null; }
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            ctx.Errors.Add($"{Path.GetFileName(file.File)}:{e.Start.Line}: YAML syntax error: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Chooses how the object comes into being: include wins over instance, and a node with neither
    /// makes a new object, which needs a name. For the first two, obj is a finished base and this
    /// node's own keys go on top: a base with scale 2 under a node with "scale: 3" ends at 3. Null
    /// means an error has been recorded.
    /// </summary>
    private SceneObject? Build(YamlNode node, FileContext file, SceneObject? parent, BuildContext ctx)
    {
        if (node is not YamlMappingNode map)
        {
            ctx.Error(file, node, "an object node must be a map");
            return null;
        }
        SceneObject? obj;
        if (Get(map, "include") is { } inc)
        {
            obj = BuildInclude(inc, file, parent, ctx);
        }
        else if (Get(map, "instance") is { } inst)
        {
            var name = ValueReader.Scalar(inst);
            var entry = m_Res.Templates.Find(name);
            if (entry is null) { ctx.Error(file, inst, $"unknown template '{name}'"); return null; }
            // The stack holds only what is being built at this moment, so two siblings may use the
            // same template, while A instancing B instancing A is stopped instead of recursing
            // without end. The prefix keeps template names apart from the file paths on the same
            // stack.
            if (ctx.IncludeStack.Contains("template:" + name)) { ctx.Error(file, inst, $"template '{name}' instances itself"); return null; }
            ctx.IncludeStack.Add("template:" + name);
            // The template gets a FileContext of its own, so its "/" paths start at the template's
            // object and its errors name the file it came from.
            obj = Build(entry.Node, new FileContext(entry.File), parent, ctx);
            ctx.IncludeStack.RemoveAt(ctx.IncludeStack.Count - 1);
        }
        else
        {
            var nameNode = Get(map, "name");
            if (nameNode is not YamlScalarNode { Value: { Length: > 0 } n })
            {
                ctx.Error(file, node, "object without a name");
                return null;
            }
            obj = new SceneObject(n, parent);
        }
        if (obj is null) return null;
        // For an include or instance the inner Build has already set this, so the object keeps the
        // place where it was first created, not the node that adapts it.
        obj.Source ??= $"{Path.GetFileName(file.File)}:{node.Start.Line}";
        // Must come before Apply: children are built inside Apply with the same file, and the
        // first of them would otherwise become the root.
        file.Root ??= obj;
        Apply(map, obj, file, ctx);
        return obj;
    }

    private SceneObject? BuildInclude(YamlNode inc, FileContext file, SceneObject? parent, BuildContext ctx)
    {
        var rel = ValueReader.Scalar(inc);
        // Checked before Path.Combine, which would drop the scene folder if rel were a rooted
        // path.
        if (!SafeName.IsSafe(rel)) { ctx.Error(file, inc, $"include path '{rel}' must be relative to content/scene/ without '..'"); return null; }
        var full = Path.Combine(m_Res.SceneFolder, rel);
        if (ctx.IncludeStack.Contains(full)) { ctx.Error(file, inc, $"include '{rel}' includes itself"); return null; }
        if (!File.Exists(full)) { ctx.Error(file, inc, $"included file '{rel}' not found"); return null; }
        var sub = new FileContext(full);
        var root = Parse(File.ReadAllText(full), sub, ctx);
        if (root is null) return null;
        if (root is not YamlMappingNode rm || Get(rm, "scene") is not { } scene)
        {
            ctx.Error(file, inc, $"included file '{rel}' has no 'scene:' key");
            return null;
        }
        ctx.IncludeStack.Add(full);
        var obj = Build(scene, sub, parent, ctx);
        ctx.IncludeStack.RemoveAt(ctx.IncludeStack.Count - 1);
        return obj;
    }

    /// <summary>Applies a node's keys to an object (a new one, or the base from an include or template).</summary>
    private void Apply(YamlMappingNode map, SceneObject obj, FileContext file, BuildContext ctx)
    {
        // Tracks components by identity and for this node only, so an outer node applied to the
        // same object later may update them again.
        var claimed = new HashSet<Behaviour>(ReferenceEqualityComparer.Instance);
        foreach (var (k, v) in map.Children)
        {
            var key = ValueReader.Scalar(k);
            if (!s_NodeKeys.Contains(key)) { ctx.Error(file, k, $"unknown key '{key}' on object '{obj.Name}'"); continue; }
            switch (key)
            {
                case "name":
                    var name = ValueReader.Scalar(v);
                    if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal)) ctx.Error(file, v, $"bad object name '{name}' (empty or with '/')");
                    else obj.Name = name;
                    break;
                case "active":
                    if (ValueReader.Scalar(v) is "true" or "false") obj.SetActiveSilently(ValueReader.Scalar(v) == "true");
                    else ctx.Error(file, v, "active expects true or false");
                    break;
                case "pos":
                    var p = ValueReader.Floats(v);
                    // Without a third number z becomes 0 whatever the base had: [5, 7] over a base
                    // at z = 3 gives (5, 7, 0). The setter takes position and scale together, so
                    // the current scale is passed back.
                    if (p is { Length: 2 or 3 } && v is YamlSequenceNode) obj.SetTransformSilently(new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0), obj.LocalScale);
                    else ctx.Error(file, v, "pos expects [x, y] or [x, y, z]");
                    break;
                case "scale":
                    var s = ValueReader.Floats(v);
                    // One number scales x and y alike and leaves z at 1: 2 gives (2, 2, 1).
                    if (s is { Length: 1 }) obj.SetTransformSilently(obj.LocalPosition, new Vector3(s[0], s[0], 1));
                    else if (s is { Length: 2 } && v is YamlSequenceNode) obj.SetTransformSilently(obj.LocalPosition, new Vector3(s[0], s[1], 1));
                    else ctx.Error(file, v, "scale expects a number or [x, y]");
                    break;
                case "id":
                    // Shorthand for a components entry "UI_ID: { m_ID: value }"; it takes the same
                    // path, claim included, and an error points at the id key.
                    ApplyComponent("UI_ID", new YamlMappingNode(new YamlScalarNode("m_ID"), v), k, obj, file, ctx, claimed);
                    break;
                case "components":
                    if (v is not YamlSequenceNode comps) { ctx.Error(file, v, "components expects a list"); break; }
                    foreach (var c in comps.Children)
                    {
                        if (c is not YamlMappingNode cm || cm.Children.Count != 1) { ctx.Error(file, c, "a component entry is a one-key map: Type: { fields }"); continue; }
                        var (tk, tv) = cm.Children.First();
                        ApplyComponent(ValueReader.Scalar(tk), tv, tk, obj, file, ctx, claimed);
                    }
                    break;
                case "children":
                    if (v is not YamlSequenceNode kids) { ctx.Error(file, v, "children expects a list"); break; }
                    foreach (var c in kids.Children) BuildOrMergeChild(c, obj, file, ctx);
                    break;
            }
        }
    }

    /// <summary>A child whose name matches an existing child (from an include or template) and that is not itself an include or instance updates it; others are added.</summary>
    private void BuildOrMergeChild(YamlNode c, SceneObject obj, FileContext file, BuildContext ctx)
    {
        // Only direct children are compared, and the first with the name is taken. To change a
        // deeper object, a file repeats the names on the way down, and each level merges in turn.
        if (c is YamlMappingNode cm && Get(cm, "include") is null && Get(cm, "instance") is null
            && Get(cm, "name") is YamlScalarNode { Value: { } n } && obj.ChildList.FirstOrDefault(x => x.Name == n) is { } existing)
        {
            Apply(cm, existing, file, ctx);
            return;
        }
        Build(c, file, obj, ctx);
    }

    /// <summary>A component from the base object (include or template) is updated, once; a type listed again adds another.</summary>
    private static void ApplyComponent(string typeName, YamlNode fields, YamlNode at, SceneObject obj, FileContext file, BuildContext ctx, HashSet<Behaviour> claimed)
    {
        var type = ComponentRegistry.Find(typeName, out var problem);
        if (type is null) { ctx.Error(file, at, problem!); return; }
        Behaviour comp;
        // The type has to match exactly, so a base's component of a derived class is not reused.
        // Reflection wraps an exception thrown by a constructor, which is why the message below
        // prefers the inner one.
        try { comp = obj.Behaviours.FirstOrDefault(b => b.GetType() == type && !claimed.Contains(b)) ?? obj.AddComponent(type); }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MissingMethodException)
        {
            ctx.Error(file, at, $"component type '{typeName}' could not be created: {(e.InnerException ?? e).Message}");
            return;
        }
        claimed.Add(comp);
        // A type with nothing after it is valid: the component is added or claimed, and its fields
        // stay as they are.
        if (fields is YamlScalarNode { Value: null or "" or "~" }) return;
        if (fields is not YamlMappingNode fm) { ctx.Error(file, fields, $"fields of {typeName} must be a map"); return; }
        foreach (var (fk, fv) in fm.Children)
        {
            var key = ValueReader.Scalar(fk);
            var member = MemberTable.Find(type, key, ignoreCase: false);
            if (member is null) { ctx.Error(file, fk, $"unknown field '{key}' on {typeName}"); continue; }
            // A value set on top of an include or template wins over the base's reference, which is still pending.
            var slot = (comp, member.Name);
            ctx.Refs.RemoveAll(r => r.Slot == slot);
            // A handler name queued for the base's value goes as well; otherwise CheckHandlers
            // would test a name that has been replaced.
            ctx.Bindings.RemoveAll(b => b.Slot == slot);
            ctx.Slot = slot;
            ValueReader.TryRead(member.Type, fv, file, obj, ctx, $"{typeName}.{key}", val =>
            {
                // The check is queued, not made now, because the behaviour that has the method may
                // be listed further down.
                if (member.NamesHandler && val is string handler) ctx.Bindings.Add(new PendingBinding(file, fv, new UI.ClickBinding(obj, handler), slot));
                // A property setter that throws surfaces as TargetInvocationException through
                // reflection; it becomes an error at this value's line and the other fields are
                // still read.
                try { member.Set(comp, val); }
                catch (System.Reflection.TargetInvocationException e) { ctx.Error(file, fv, $"{typeName}.{key} refused the value: {e.InnerException?.Message}"); }
            });
            ctx.Slot = null;
        }
    }

    /// <summary>
    /// Assign gets the object itself when the field wants a SceneObject, otherwise the component of
    /// the wanted type on it. When either is missing, Assign is not called and the recorded error
    /// makes Run throw.
    /// </summary>
    private static void ResolveRefs(BuildContext ctx)
    {
        foreach (var r in ctx.Refs)
        {
            var target = ValueReader.ResolvePath(r.Path, r.Holder, r.File);
            if (target is null) { ctx.Error(r.File, r.Node, $"reference '{r.Path}' does not resolve (from '{r.Holder.Path}')"); continue; }
            if (r.Wanted == typeof(SceneObject)) { r.Assign(target); continue; }
            var comp = target.GetComponent(r.Wanted);
            if (comp is null) { ctx.Error(r.File, r.Node, $"reference '{r.Path}' has no {r.Wanted.Name} component"); continue; }
            r.Assign(comp);
        }
    }

    /// <summary>
    /// Every handler named in the file must be a no-argument method of a behaviour on its target:
    /// a click on anything else would do nothing, silently.
    /// </summary>
    private static void CheckHandlers(BuildContext ctx)
    {
        // The tests form one chain, so a binding adds at most one error, and Handles is called
        // only once a target is known to exist.
        foreach (var (file, node, binding, _) in ctx.Bindings)
        {
            if (binding.Handler.Length == 0) ctx.Error(file, node, "a binding needs a handler");
            else if (binding.Target is not { } target) ctx.Error(file, node, $"handler '{binding.Handler}' has no target");
            else if (!target.Handles(binding.Handler))
                ctx.Error(file, node, $"handler '{binding.Handler}' is not a method of any component of '{target.Path}' ({string.Join(", ", target.Behaviours.Select(b => b.GetType().Name))})");
        }
    }

    /// <summary>
    /// A fresh scalar node works as the key because YamlDotNet compares scalar nodes by content.
    /// Null means the key is absent; a key with an empty value still gives a node.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
}
