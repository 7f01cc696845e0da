namespace Gownery.Engine.Scenes;

/// <summary>
/// Marks a text field or property that names a no-argument method of a behaviour on its own object
/// (called later by name): a scene or template file that sets it to a name no behaviour there has
/// fails to load at that line, as a click binding does.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HandlerNameAttribute : Attribute
{
}
