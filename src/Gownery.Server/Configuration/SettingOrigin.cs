using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.FileProviders;

namespace Gownery.Server.Configuration;

/// <summary>Where a configuration key's value came from, told as the operator wrote it.</summary>
public static class SettingOrigin
{
    public static string Of(IConfiguration config, string key)
    {
        if (config is not IConfigurationRoot root)
            return "the configuration";
        // The last provider that has the key is the one whose value counts.
        foreach (var provider in root.Providers.Reverse())
        {
            if (!provider.TryGet(key, out _))
                continue;
            return provider switch
            {
                GowneryEnvironmentProvider own => $"environment {own.VariableOf(key) ?? key}",
                EnvironmentVariablesConfigurationProvider env => $"environment {Prefix(env)}{key.Replace(":", "__", StringComparison.Ordinal)}",
                CommandLineConfigurationProvider => $"command line --{key}",
                JsonConfigurationProvider json => json.Source.FileProvider is PhysicalFileProvider files
                    ? Path.Combine(files.Root, json.Source.Path ?? "")
                    : json.Source.Path ?? "a settings file",
                _ => provider.ToString() ?? "the configuration",
            };
        }
        return "the defaults";
    }

    // The provider tells its prefix only in its description: "EnvironmentVariablesConfigurationProvider Prefix: 'DOTNET_'".
    private static string Prefix(EnvironmentVariablesConfigurationProvider env)
    {
        var text = env.ToString();
        var at = text.IndexOf("Prefix: '", StringComparison.Ordinal);
        return at < 0 ? "" : text[(at + 9)..].TrimEnd('\'');
    }
}
