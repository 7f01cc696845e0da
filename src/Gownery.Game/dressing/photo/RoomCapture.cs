using System.Collections;
using System.Numerics;
using Gownery.Engine.Routines;
using Gownery.Game.Core;

namespace Gownery.Game.Dressing.Photo;

/// <summary>The capture button: the controls away and the heroine centred while the picture is made.</summary>
public sealed class RoomCapture(SelectCharWindow room)
{
    /// <summary>Where the heroine stands in the dressing room, and during a capture.</summary>
    public static readonly Vector3 HeroinePosition = new(0, 110, 0), CapturePosition = Vector3.Zero;

    /// <summary>True while a capture runs; a second press waits for it to finish.</summary>
    public bool m_isCapturing;

    public void Start()
    {
        if (m_isCapturing) return;
        // A picture shows only what she owns: previews come off first.
        room.Tools.WithOwnedItemsOnly(() => room.StartRoutine(Capture()));
    }

    public IEnumerator Capture()
    {
        m_isCapturing = true;
        room.m_ControlsRoot?.SetActive(false);
        if (room.m_CharSlot is { } heroine) heroine.Owner.LocalPosition = CapturePosition;
        yield return Wait.Seconds(0.15);
        Main.m_CaptureWindow.CaptureScreen();
        yield return Wait.Seconds(0.15);
        room.m_ControlsRoot?.SetActive(true);
        if (room.m_CharSlot is { } back) back.Owner.LocalPosition = HeroinePosition;
        Main.m_CaptureWindow.OpenWindow();
        yield return Wait.NextFrame;
        m_isCapturing = false;
    }
}
