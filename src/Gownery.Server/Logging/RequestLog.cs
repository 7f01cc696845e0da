using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;

namespace Gownery.Server.Logging;

/// <summary>One line of the request log. Never holds keys, tokens, signatures or message texts. Id: the request's id, as in the console log and the answer's X-Request-Id.</summary>
public sealed record RequestLogEntry(string Select, long? Account, string Code, double Milliseconds, string? Id = null);

/// <summary>
/// Request log as JSON lines, written in batches by a background task so the request path only
/// queues; one file per UTC day. When the writer falls behind, the oldest queued lines are dropped, never the requests.
/// </summary>
public sealed class RequestLog : BackgroundService
{
    private readonly Channel<RequestLogEntry> m_queue = Channel.CreateBounded<RequestLogEntry>(
        new BoundedChannelOptions(65536) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    private readonly string? m_path;
    private readonly TimeProvider m_time;

    public RequestLog(string? path, TimeProvider time)
    {
        m_path = path is null || path.Equals("off", StringComparison.OrdinalIgnoreCase) ? null : path;
        m_time = time;
    }

    public void Add(RequestLogEntry entry)
    {
        if (m_path is not null)
            m_queue.Writer.TryWrite(entry);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (m_path is null)
            return;
        StreamWriter? writer = null;
        var day = "";
        var line = new StringBuilder();
        try
        {
            while (await m_queue.Reader.WaitToReadAsync(stoppingToken))
            {
                while (m_queue.Reader.TryRead(out var e))
                {
                    var now = m_time.GetUtcNow();
                    var today = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                    if (writer is null || (today != day && m_path != "-"))
                    {
                        // One file per day, so old days can be shipped and removed.
                        if (writer is not null)
                            await writer.DisposeAsync();
                        writer = Open(m_path, today);
                        day = today;
                    }
                    line.Clear();
                    line.Append("{\"t\":\"").Append(now.ToString("O", CultureInfo.InvariantCulture)).Append('"');
                    if (e.Id is not null)
                        line.Append(",\"id\":").Append(JsonSerializer.Serialize(e.Id));
                    line.Append(",\"select\":").Append(JsonSerializer.Serialize(e.Select))
                        .Append(",\"account\":").Append(e.Account?.ToString(CultureInfo.InvariantCulture) ?? "null")
                        .Append(",\"code\":").Append(JsonSerializer.Serialize(e.Code))
                        .Append(",\"ms\":").Append(e.Milliseconds.ToString("0.###", CultureInfo.InvariantCulture)).Append('}');
                    await writer.WriteLineAsync(line, stoppingToken);
                }
                if (writer is not null)
                    await writer.FlushAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (writer is not null)
                await writer.DisposeAsync();
        }
    }

    /// <summary>The file a day's lines go to: requests.log gives requests-2026-12-22.log.</summary>
    public static string FileFor(string path, string day) =>
        path == "-" ? path : Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{day}{Path.GetExtension(path)}");

    private static StreamWriter Open(string basePath, string day)
    {
        var path = FileFor(basePath, day);
        if (path == "-")
            return new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = false };
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }
}
