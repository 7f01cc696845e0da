namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    /// <summary>
    /// The ledger row of a jewel change, written by the transaction that changed them, right after
    /// the update that returned <paramref name="balance"/>. A change of nothing leaves no row.
    /// </summary>
    private static async Task RecordJewelsAsync(SqlSession s, long id, double now, long amount, object? balance, string kind, long reference = 0)
    {
        if (amount == 0 || balance is null)
            return;
        await s.ExecAsync(
            "INSERT INTO jewel_ledger (account_id, created_at, amount, balance, kind, reference) VALUES (@id, @t, @a, @b, @k, @r)",
            ("@id", id), ("@t", now), ("@a", amount), ("@b", ToLong(balance)), ("@k", kind), ("@r", reference));
    }

    public Task<JewelHistoryPage> GetJewelHistoryAsync(long id, int page, int pageSize) => Read(async s =>
    {
        // One row past the page says whether another page follows.
        var rows = await s.QueryAsync(
            "SELECT id, created_at, amount, balance, kind, reference FROM jewel_ledger WHERE account_id = @id ORDER BY id DESC LIMIT @n OFFSET @o",
            r => new JewelEntry(r.Long(0), r.Double(1), r.Long(2), r.Long(3), r.Text(4), r.Long(5)),
            ("@id", id), ("@n", pageSize + 1), ("@o", (long)Math.Max(0, page) * pageSize));
        var more = rows.Count > pageSize;
        if (more)
            rows.RemoveAt(pageSize);
        return new JewelHistoryPage(rows, more);
    });
}
