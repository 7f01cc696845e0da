using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Console;

namespace Gownery.Server.Logging;

/// <summary>
/// The console log's form, Logging:Console:FormatterName: "simple" (lines for a person), "json" (one
/// object a line, for a log store) or "systemd" (one line each with the journal's priority prefix).
/// The slim host fixes the simple formatter over the configuration; the configured name wins here.
/// </summary>
public static class ConsoleFormat
{
    public const string Key = "Logging:Console:FormatterName";
    public static readonly string[] Names = [ConsoleFormatterNames.Simple, ConsoleFormatterNames.Json, ConsoleFormatterNames.Systemd];

    public static void Apply(IServiceCollection services, IConfiguration config) =>
        services.PostConfigure<ConsoleLoggerOptions>(o =>
        {
            if (Chosen(config) is { } name)
                o.FormatterName = name;
        });

    /// <summary>The configured name in lower case, null when unset.</summary>
    public static string? Chosen(IConfiguration config) =>
        string.IsNullOrWhiteSpace(config[Key]) ? null : config[Key]!.Trim().ToLowerInvariant();
}
