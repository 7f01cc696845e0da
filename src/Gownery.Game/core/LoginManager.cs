/*
 * Runs a manual sign-in check: waking activates the platform's sign-in service, and the login
 * button authenticates if needed, then logs the display name and adds the player id to the label.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Platform;

namespace Gownery.Game.Core;

/// <summary>The sign-in test panel of the diagnostics overlay, for trying the sign-in service by hand.</summary>
public sealed class LoginManager : Behaviour
{
    public Label? txtLog;

    protected internal override void Awake() => GamePlatform.SignIn.Activate();

    public void OnBtnLoginClicked()
    {
        var service = GamePlatform.SignIn;
        // An existing sign-in is reported at once, so repeated clicks add id lines without
        // authenticating again.
        if (service.IsAuthenticated)
        {
            Report(service);
            return;
        }
        service.Authenticate(ok =>
        {
            if (ok) Report(service);
            else
            {
                Log.Debug("로그인 실패");
                Append("로그인 실패\n");
            }
        });
    }

    public void OnBtnQuitClicked() => GamePlatform.Device.Quit();

    private void Report(ISignInService service)
    {
        Log.Debug(service.DisplayName);
        Append("id : " + service.PlayerId + "\n");
    }

    private void Append(string text)
    {
        // Text accumulates, so callers end each piece with a newline; with no label it is dropped.
        if (txtLog is not null) txtLog.Text += text;
    }
}
