using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Core;

/// <summary>
/// The diagnostics overlay: the frame rate, the device id, the latest log line and the sign-in test
/// panel, over everything, shown only when the setting "Diagnostics" is on. Its behaviours wake only
/// then (the sign-in test panel activates the sign-in service when it wakes).
/// </summary>
public sealed class DiagnosticsOverlay : Behaviour
{
    /// <summary>What the overlay shows (a scene reference); hidden unless the setting is on.</summary>
    public SceneObject? m_Panel;

    protected internal override void Start() => m_Panel?.SetActive(GamePlatform.Settings.Diagnostics);
}
