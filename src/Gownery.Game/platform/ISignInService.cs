namespace Gownery.Game.Platform;

/// <summary>The player sign-in service: a signed-in player has an id and a display name.</summary>
public interface ISignInService
{
    /// <summary>Makes the service ready; harmless to call more than once.</summary>
    void Activate();

    bool IsAuthenticated { get; }

    /// <summary>
    /// Asks the service to sign the player in. The callback always runs later, on the frame
    /// thread (never inside this call), with true on success.
    /// </summary>
    void Authenticate(Action<bool> onDone);

    /// <summary>The signed-in player's id; empty when nobody is signed in.</summary>
    string PlayerId { get; }

    /// <summary>The signed-in player's display name; empty when nobody is signed in.</summary>
    string DisplayName { get; }
}
