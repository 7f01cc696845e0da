using System.Globalization;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Gownery.Server;

/// <summary>
/// How many connections Kestrel holds and how long an idle or slow one may stay. Without a bound,
/// idle keep-alive connections took every file descriptor and the process died; with one, the
/// excess is accepted and closed at once while the connections within it are served.
/// </summary>
public static class ConnectionLimits
{
    /// <summary>Kept free below the descriptor limit: database files and connections, logs, the listening socket.</summary>
    public const int MinReserve = 256;

    public static void Apply(KestrelServerLimits limits, ServerSettings settings)
    {
        limits.MaxConcurrentConnections = MaxConnections(settings);
        limits.MaxConcurrentUpgradedConnections = 0;
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveSeconds);
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.HeaderTimeoutSeconds);
    }

    public static long MaxConnections(ServerSettings settings) => settings.MaxConnections ?? DefaultMaxConnections(OpenFileLimit());

    /// <summary>One address's share: the setting, else an eighth of the limit (at least 4), well below the whole.</summary>
    public static int PerAddress(ServerSettings settings) =>
        settings.ConnectionsPerAddress ?? (int)Math.Clamp(MaxConnections(settings) / 8, 4, int.MaxValue);

    /// <summary>Three quarters of the descriptor limit, and at least <see cref="MinReserve"/> left over.</summary>
    public static long DefaultMaxConnections(long openFileLimit) =>
        Math.Max(64, openFileLimit - Math.Max(MinReserve, openFileLimit / 4));

    /// <summary>The process's open-file limit (soft), or 1,024 when the system does not say.</summary>
    public static long OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue / 2;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 1024;
    }
}
