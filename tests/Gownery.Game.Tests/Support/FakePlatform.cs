using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>How the fake sign-in service behaves.</summary>
public enum SignInMode
{
    Succeeds,
    Fails,
    AlreadyAuthenticated,
}

/// <summary>A sign-in service whose answer the test chooses; the callback comes on a later frame, as on a phone.</summary>
public sealed class FakeSignIn(SignInMode mode) : ISignInService
{
    public SignInMode Mode { get; set; } = mode;
    public int Activations { get; private set; }
    public int AuthenticateCalls { get; private set; }

    public void Activate() => Activations++;

    public bool IsAuthenticated => Mode == SignInMode.AlreadyAuthenticated;

    public void Authenticate(Action<bool> onDone)
    {
        AuthenticateCalls++;
        var ok = Mode != SignInMode.Fails;
        World.Current.Queue.Post(() => onDone(ok));
    }

    public string PlayerId => Mode == SignInMode.Fails ? "" : "gp-player-77";
    public string DisplayName => Mode == SignInMode.Fails ? "" : "Signed Player";
}

/// <summary>Device facts with a fixed id and language; remembers quits and opened addresses.</summary>
public sealed class FakeDevice(string language = "en-US", string uniqueId = "d3v1c3-0042-aa") : IDeviceFacts
{
    public string UniqueId { get; set; } = uniqueId;
    public string SystemLanguage { get; set; } = language;
    public int Quits { get; private set; }
    public List<string> OpenedUrls { get; } = [];

    public void Quit() => Quits++;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
