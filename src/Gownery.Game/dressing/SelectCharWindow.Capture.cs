using System.Collections;
using System.Numerics;
using Gownery.Engine.Routines;
using Gownery.Game.Core;

namespace Gownery.Game.Dressing;

/// <summary>The capture button: the controls away and the heroine centred while the picture is made.</summary>
public sealed partial class SelectCharWindow
{
    /// <summary>Where the heroine stands in the dressing room, and during a capture.</summary>
    public static readonly Vector3 HeroinePosition = new(0, 110, 0), CapturePosition = Vector3.Zero;

    /// <summary>True while a capture runs; a second press waits for it to finish.</summary>
    public bool m_isCapturing;

    public void ClickCaptureBtn()
    {
        if (m_isCapturing) return;
        // A picture shows only what she owns: previews come off first.
        WithOwnedItemsOnly(() => StartRoutine(Capture()));
    }

    public IEnumerator Capture()
    {
        m_isCapturing = true;
        m_ControlsRoot?.SetActive(false);
        if (m_CharSlot is not null) m_CharSlot.Owner.LocalPosition = CapturePosition;
        yield return Wait.Seconds(0.15);
        Main.m_CaptureWindow.CaptureScreen();
        yield return Wait.Seconds(0.15);
        m_ControlsRoot?.SetActive(true);
        if (m_CharSlot is not null) m_CharSlot.Owner.LocalPosition = HeroinePosition;
        Main.m_CaptureWindow.OpenWindow();
        yield return Wait.NextFrame;
        m_isCapturing = false;
    }
}
