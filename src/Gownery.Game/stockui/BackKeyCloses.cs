using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// Escape, the back key, closes the top-most open window that carries this behaviour (highest
/// panel sort), unless something else (the message box) already answered it this frame.
/// </summary>
public sealed class BackKeyCloses : Behaviour
{
    /// <summary>The window's panel: open while its object is active.</summary>
    public Panel? m_Panel;

    /// <summary>The no-argument method called on this object's behaviours to close the window.</summary>
    public string m_Handler = "CloseWindow";

    /// <summary>Marks the back key as answered in this frame (the message box calls it).</summary>
    public static void Consume(World world) => world.State<BackKeyFrame>().Answered = world.Time.FrameCount;

    protected internal override void Update()
    {
        if (!World.Input.BackPressed) return;
        var frame = World.State<BackKeyFrame>();
        if (frame.Answered == World.Time.FrameCount || Core.Main.m_MessageBoxManager is { isShow: true }) return;
        BackKeyCloses? top = null;
        foreach (var o in World.AllObjects())
            foreach (var b in o.GetComponents<BackKeyCloses>())
                if (b.IsOpen && (top is null || b.m_Panel!.Sort > top.m_Panel!.Sort)) top = b;
        if (top is null) return;
        frame.Answered = World.Time.FrameCount;
        top.Owner.SendMessage(top.m_Handler);
    }

    private bool IsOpen => m_Panel is not null && m_Panel.Owner.ActiveInHierarchy && IsActiveAndEnabled;

    private sealed class BackKeyFrame
    {
        public long Answered = -1;
    }
}
