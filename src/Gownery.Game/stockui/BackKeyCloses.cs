using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// Lets Escape close an object that is not a <see cref="GameWindow"/>: its panel counts as a window
/// for <see cref="BackKey"/>, and closing it sends <see cref="m_Handler"/> to the object.
/// </summary>
public sealed class BackKeyCloses : Behaviour
{
    /// <summary>The window's panel: open while its object is active.</summary>
    public Panel? m_Panel;

    /// <summary>The no-argument method called on this object's behaviours to close the window.</summary>
    [Engine.Scenes.HandlerName]
    public string m_Handler = "CloseWindow";

    /// <summary>Marks the back key as answered in this frame.</summary>
    public static void Consume(World world) => BackKey.Consume(world);

    protected internal override void Update() => BackKey.CloseTopMost(World);

    internal bool IsOpen => m_Panel is not null && m_Panel.Owner.ActiveInHierarchy && IsActiveAndEnabled;

    internal void Close() => Owner.SendMessage(m_Handler);
}
