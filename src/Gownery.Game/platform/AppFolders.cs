namespace Gownery.Game.Platform;

/// <summary>
/// Where the game keeps its files on this machine. PrivateStorage holds the one-line state
/// files, the sign-in profile and the embedded server's data; Cache holds throw-away files.
/// </summary>
public sealed record AppFolders(string PrivateStorage, string Cache, string Pictures, string Log);
