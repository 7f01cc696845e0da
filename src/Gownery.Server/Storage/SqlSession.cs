/*
 * Runs SQL text on one connection inside one transaction and turns the results into a count, a
 * single value or a list. Each call takes a command from Make, executes it and gives it back
 * through Done in a finally block, so a failing statement still releases its command. The session
 * itself neither commits nor rolls back; it only records the wish in a flag for its owner to read.
 * The extension methods at the end read columns by index, whatever numeric type the provider
 * returns.
 */
using System.Data.Common;

namespace Gownery.Server.Storage;

/// <summary>
/// One connection and transaction; every statement is parameterised. With a statement cache the
/// commands stay prepared on their connection and are reused with new values.
/// </summary>
public sealed class SqlSession(DbConnection connection, DbTransaction? transaction, StatementCache? cache = null)
{
    /// <summary>Set to undo everything this transaction did instead of committing it.</summary>
    public bool RollbackRequested { get; private set; }

    /// <summary>
    /// Only raises the flag: statements sent afterwards still run in the same transaction.
    /// </summary>
    public void Rollback() => RollbackRequested = true;

    public async Task<int> ExecAsync(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Make(sql, args);
        try
        {
            return await cmd.ExecuteNonQueryAsync();
        }
        finally
        {
            await Done(cmd);
        }
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Make(sql, args);
        try
        {
            return await FirstAsync(cmd);
        }
        finally
        {
            await Done(cmd);
        }
    }

    /// <summary>
    /// Gives null both when there is no row and when the first column is NULL, so callers can't
    /// tell these two apart.
    /// </summary>
    private static async Task<object?> FirstAsync(DbCommand cmd)
    {
        await using var reader = await cmd.ExecuteReaderAsync();
        object? first = null;
        if (await reader.ReadAsync())
            first = reader.IsDBNull(0) ? null : reader.GetValue(0);
        // Read to the end so statements with RETURNING finish on every provider.
        while (await reader.ReadAsync()) { }
        return first;
    }

    /// <summary>
    /// map runs while the reader stands on the current row, so it must copy values out and not keep
    /// the reader. The reader is closed before Done hands the command on.
    /// </summary>
    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var cmd = Make(sql, args);
        try
        {
            await using var reader = await cmd.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(map(reader));
            return rows;
        }
        finally
        {
            await Done(cmd);
        }
    }

    private DbCommand Make(string sql, (string Name, object? Value)[] args)
    {
        var cmd = cache?.Get(connection, sql);
        if (cmd is null)
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
        }
        // A cached command still carries the transaction of its last use, so this is set on every
        // call.
        cmd.Transaction = transaction;
        var parameters = cmd.Parameters;
        // Parameters are rebuilt only when the names differ; a repeated statement just gets new
        // values.
        if (!SameNames(parameters, args))
        {
            parameters.Clear();
            foreach (var (name, _) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                parameters.Add(p);
            }
        }
        for (var i = 0; i < args.Length; i++)
            parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    private static bool SameNames(DbParameterCollection parameters, (string Name, object? Value)[] args)
    {
        if (parameters.Count != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
            if (parameters[i].ParameterName != args[i].Name)
                return false;
        return true;
    }

    /// <summary>
    /// Keep answers false when the cache is full or already holds another command for this text, as
    /// when the same SQL runs again while its first command is lent out; such a command is disposed
    /// here.
    /// </summary>
    private ValueTask Done(DbCommand cmd)
    {
        if (cache is not null && cache.Keep(cmd.CommandText, cmd))
            return ValueTask.CompletedTask;
        return cmd.DisposeAsync();
    }
}

internal static class ReaderExtensions
{
    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static int Int(this DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static double Double(this DbDataReader r, int i) => Convert.ToDouble(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// NULL becomes empty text here, while the numeric readers above throw on NULL because DBNull
    /// can't be converted.
    /// </summary>
    public static string Text(this DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}
