using Gownery.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Gownery.Engine.Scenes;

/// <summary>The file a node came from and the object its "/" paths start at.</summary>
internal sealed class FileContext(string file)
{
    public string File { get; } = file;
    public SceneObject? Root { get; set; }
}

/// <summary>State of one load: collected errors and references resolved once the whole tree exists.</summary>
internal sealed class BuildContext
{
    public List<string> Errors { get; } = [];
    public List<PendingRef> Refs { get; } = [];
    public List<PendingBinding> Bindings { get; } = [];
    public List<string> IncludeStack { get; } = [];

    /// <summary>The component field being read, so a value set on top replaces a reference the base still has pending.</summary>
    public (Behaviour Component, string Field)? Slot { get; set; }

    public void Error(FileContext file, YamlNode? node, string message) =>
        Errors.Add($"{System.IO.Path.GetFileName(file.File)}:{(node is null ? 0 : node.Start.Line)}: {message}");
}

/// <summary>A { ref: path } waiting for the tree: resolved from Holder (or the file's root for "/...").</summary>
internal sealed record PendingRef(FileContext File, YamlNode Node, SceneObject Holder, string Path, Type Wanted, Action<object?> Assign,
    (Behaviour Component, string Field)? Slot = null);

/// <summary>A handler binding read from a file, checked once its target reference has resolved.</summary>
internal sealed record PendingBinding(FileContext File, YamlNode Node, UI.ClickBinding Binding, (Behaviour Component, string Field)? Slot);
