using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// "On click call Handler on Target": the handler is a no-argument method name, called on every
/// behaviour of the target that has it; a target without it ignores the click.
/// </summary>
public sealed class ClickBinding
{
    public ClickBinding() { }

    public ClickBinding(SceneObject? target, string handler)
    {
        Target = target;
        Handler = handler;
    }

    public SceneObject? Target { get; set; }
    public string Handler { get; set; } = "";

    internal static void Invoke(List<ClickBinding> bindings)
    {
        foreach (var b in bindings.ToArray())
            if (b.Target is { IsDestroyed: false } t && b.Handler.Length > 0) t.SendMessage(b.Handler);
    }

    internal static List<ClickBinding> CloneList(List<ClickBinding> list, Func<object?, object?> remap) =>
        list.Select(b => new ClickBinding((SceneObject?)remap(b.Target), b.Handler)).ToList();
}
