using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>Backups as a test sets them: the one offered, and whether putting it back or starting over works.</summary>
public sealed class FakeSavedGame : ISavedGameBackups
{
    public SavedGameBackup? Backup { get; set; }
    public string? RestoreFault { get; set; }
    public List<SavedGameBackup> Restored { get; } = [];
    public string? StartOverFault { get; set; }
    public int StartedOver { get; private set; }

    public Task<SavedGameBackup?> NewestGoodAsync() => Task.FromResult(Backup);

    public Task<string?> RestoreAsync(SavedGameBackup backup)
    {
        Restored.Add(backup);
        return Task.FromResult(RestoreFault);
    }

    public Task<string?> StartOverAsync()
    {
        StartedOver++;
        return Task.FromResult(StartOverFault);
    }
}
