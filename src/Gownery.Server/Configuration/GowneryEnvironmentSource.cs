using System.Collections;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server.Configuration;

/// <summary>
/// The server's own environment names: GOWNERY_MAX_CONNECTIONS is Gownery:MaxConnections (the
/// name without GOWNERY_ and its underscores, matched to a setting of <see cref="GowneryOptions"/>
/// in any case). Names that are no setting (the game's GOWNERY_FRAME_STATS…) are left alone.
/// </summary>
public sealed class GowneryEnvironmentSource : IConfigurationSource
{
    public const string Prefix = "GOWNERY_";

    /// <summary>The variables to read; the process's environment when null (tests give their own).</summary>
    public IDictionary? Variables { get; init; }

    public IConfigurationProvider Build(IConfigurationBuilder builder) => new GowneryEnvironmentProvider(Variables);
}

public sealed class GowneryEnvironmentProvider(IDictionary? variables) : ConfigurationProvider
{
    private static readonly Dictionary<string, string> s_settings = typeof(GowneryOptions).GetProperties()
        .ToDictionary(p => p.Name, p => p.Name, StringComparer.OrdinalIgnoreCase);

    private readonly Dictionary<string, string> m_variableOf = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The environment variable a configuration key came from, when it came from this provider.</summary>
    public string? VariableOf(string key) => m_variableOf.GetValueOrDefault(key);

    public override void Load()
    {
        var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        m_variableOf.Clear();
        foreach (DictionaryEntry entry in variables ?? Environment.GetEnvironmentVariables())
        {
            if (entry.Key is not string name || !name.StartsWith(GowneryEnvironmentSource.Prefix, StringComparison.Ordinal))
                continue;
            if (!s_settings.TryGetValue(name[GowneryEnvironmentSource.Prefix.Length..].Replace("_", "", StringComparison.Ordinal), out var setting))
                continue;
            var key = $"{GowneryOptions.Section}:{setting}";
            data[key] = entry.Value as string;
            m_variableOf[key] = name;
        }
        Data = data;
    }

    public override string ToString() => "GOWNERY_* environment variables";
}
