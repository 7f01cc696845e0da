using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>
/// Escape, the back key: once per frame it closes the top-most open window (highest panel sort),
/// a <see cref="GameWindow"/> or an object carrying <see cref="BackKeyCloses"/>, unless something
/// else (the message box) already answered it this frame. Main runs it every frame.
/// </summary>
public static class BackKey
{
    /// <summary>Marks the back key as answered in this frame (the message box calls it).</summary>
    public static void Consume(World world) => world.State<BackKeyFrame>().Answered = world.Time.FrameCount;

    /// <summary>True when the back key was pressed and already answered in this frame.</summary>
    public static bool IsAnswered(World world) => world.State<BackKeyFrame>().Answered == world.Time.FrameCount;

    public static void CloseTopMost(World world)
    {
        if (!world.Input.BackPressed) return;
        var frame = world.State<BackKeyFrame>();
        if (frame.Answered == world.Time.FrameCount || Core.Main.m_MessageBoxManager is { isShow: true }) return;
        Action? close = null;
        var top = int.MinValue;
        foreach (var o in world.AllObjects())
        {
            foreach (var b in o.GetComponents<Behaviour>())
            {
                if (b is GameWindow { ClosesOnBack: true, IsOpen: true } w && w.PanelSort > top) (top, close) = (w.PanelSort, w.CloseWindow);
                else if (b is BackKeyCloses { IsOpen: true } k && k.m_Panel!.Sort > top) (top, close) = (k.m_Panel.Sort, k.Close);
            }
        }
        if (close is null) return;
        frame.Answered = world.Time.FrameCount;
        close();
    }

    private sealed class BackKeyFrame
    {
        public long Answered = -1;
    }
}
