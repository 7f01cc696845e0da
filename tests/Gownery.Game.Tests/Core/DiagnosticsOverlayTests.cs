/*
 * Boots the game to its title with the diagnostics setting on or off and checks whether the
 * overlay panel shows, and what its labels say. The labels are refreshed as frames run, so each
 * check follows a step of time or a frame.
 */
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Core;

public class DiagnosticsOverlayTests
{
    private static Engine.Core.SceneObject Panel(BootedGame g) => g.H.Obj("Main/UI Root (2D)/Diagnostics/Panel");

    [Fact]
    public void With_the_setting_on_the_overlay_shows_frame_rate_device_id_and_the_latest_log_line()
    {
        // The settings object is replaced as a whole, so the server address and key must be given
        // again beside the flag.
        using var g = BootedGame.Boot(b => GamePlatform.Install(GamePlatform.Current! with { Settings = new GameSettings
        {
            Server1 = "http://game.test/endpoint", tempkey = ScriptedServer.Key, Diagnostics = true,
        } })).ToTitle();
        g.H.Seconds(1);
        Assert.True(Panel(g).ActiveInHierarchy);
        Assert.Matches(@"^\d+ FPS$", Panel(g).FindChild("Fps")!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal(OpenUDID.GetUDID(), Panel(g).FindChild("DeviceId")!.GetComponent<Engine.UI.Label>()!.Text);
        // The message is split at its line break: the first part goes to LogLine and the rest to
        // LogDetail.
        Log.Info("diagnostics: first line\nits detail");
        g.H.Frame();
        Assert.Equal(("diagnostics: first line", "its detail"),
            (Panel(g).FindChild("LogLine")!.GetComponent<Engine.UI.Label>()!.Text, Panel(g).FindChild("LogDetail")!.GetComponent<Engine.UI.Label>()!.Text));

        // The sign-in test panel reports who is signed in.
        g.H.Click(Panel(g).FindChild("SignInTest")!.FindChild("SignIn")!);
        g.H.Frame(3);
        Assert.StartsWith("id : ", Panel(g).FindChild("SignInTest")!.FindChild("Log")!.GetComponent<Engine.UI.Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Off_as_shipped_the_overlay_stays_hidden()
    {
        using var g = BootedGame.Boot().ToTitle();
        // The panel object still exists when the setting is off; it is only inactive.
        Assert.False(Panel(g).ActiveInHierarchy);
        Assert.False(GamePlatform.Settings.Diagnostics);
    }
}
