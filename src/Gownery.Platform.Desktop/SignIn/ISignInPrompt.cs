namespace Gownery.Platform.Desktop.SignIn;

/// <summary>What the desktop sign-in asks the player; the answers arrive on the frame thread.</summary>
public interface ISignInPrompt
{
    /// <summary>First start: the name to be called by, <paramref name="suggested"/> filled in.</summary>
    void AskName(string suggested, Action<string> done);

    /// <summary>The profile could not be read or recovered: start as a new player (true) or not.</summary>
    void AskStartOver(string damaged, Action<bool> done);
}
