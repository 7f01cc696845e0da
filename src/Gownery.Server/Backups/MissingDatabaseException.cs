namespace Gownery.Server.Backups;

/// <summary>
/// The database is gone while good copies of it remain: starting would make a new, empty one, and
/// the copies of the old one would soon rotate out. The caller asks the player first.
/// </summary>
public sealed class MissingDatabaseException(string database, DatabaseBackup newest)
    : Exception($"the database {database} is missing; its newest good backup is {newest.File}")
{
    public DatabaseBackup Newest { get; } = newest;
}
