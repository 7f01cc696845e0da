using System.Data.Common;

namespace Gownery.Server.Storage;

/// <summary>One connection and transaction; every statement is parameterised.</summary>
public sealed class SqlSession(DbConnection connection, DbTransaction? transaction)
{
    /// <summary>Set to undo everything this transaction did instead of committing it.</summary>
    public bool RollbackRequested { get; private set; }

    public void Rollback() => RollbackRequested = true;

    public async Task<int> ExecAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Make(sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Make(sql, args);
        await using var reader = await cmd.ExecuteReaderAsync();
        object? first = null;
        if (await reader.ReadAsync())
            first = reader.IsDBNull(0) ? null : reader.GetValue(0);
        // Read to the end so statements with RETURNING finish on every provider.
        while (await reader.ReadAsync()) { }
        return first;
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        await using var cmd = Make(sql, args);
        await using var reader = await cmd.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(map(reader));
        return rows;
    }

    private DbCommand Make(string sql, (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}

internal static class ReaderExtensions
{
    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static int Int(this DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static double Double(this DbDataReader r, int i) => Convert.ToDouble(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static string Text(this DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}
