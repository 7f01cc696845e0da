using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Options;

namespace Gownery.Server.Configuration;

/// <summary>Settings that stop the start: every wrong one, each with where it came from.</summary>
public sealed class SettingsException(IReadOnlyList<string> problems)
    : InvalidOperationException(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// Reads <see cref="GowneryOptions"/> from the host's configuration and checks it before the server
/// starts: values that are not of their setting's type, names that are no setting, values outside
/// their bounds and settings that contradict each other, all reported together.
/// </summary>
public static class ServerConfiguration
{
    public const string ConnectionStringName = "Game";

    private static readonly PropertyInfo[] s_settings = typeof(GowneryOptions).GetProperties();

    /// <summary>
    /// Adds the GOWNERY_* names just below the host's own environment variables, so the order is
    /// appsettings.json, appsettings.{Environment}.json, GOWNERY_*, Gownery__*, the command line.
    /// </summary>
    public static void AddGowneryEnvironment(IConfigurationBuilder config, System.Collections.IDictionary? variables = null)
    {
        var source = new GowneryEnvironmentSource { Variables = variables };
        var at = config.Sources.ToList().FindLastIndex(s => s is EnvironmentVariablesConfigurationSource { Prefix: null or "" });
        if (at < 0)
            config.Add(source);
        else
            config.Sources.Insert(at, source);
    }

    /// <summary>The sources of a command without the web host (admin): settings files, then the environment.</summary>
    public static IConfigurationRoot ForTool(string folder, string? environmentName = null)
    {
        environmentName ??= Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? "Production";
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(folder, $"appsettings.{environmentName}.json"), optional: true)
            .AddEnvironmentVariables();
        AddGowneryEnvironment(builder);
        return builder.Build();
    }

    /// <summary>The checked settings; <see cref="SettingsException"/> lists every problem.</summary>
    public static GowneryOptions Read(IConfiguration config)
    {
        var unreadable = new Dictionary<string, string?>();
        var problems = TypeProblems(config, unreadable);
        // The other settings are still checked: every wrong one is told at once.
        var readable = unreadable.Count == 0 ? config : new ConfigurationBuilder().AddConfiguration(config).AddInMemoryCollection(unreadable).Build();
        var options = readable.GetSection(GowneryOptions.Section).Get<GowneryOptions>() ?? new GowneryOptions();
        problems.AddRange(Problems(config, options));
        if (problems.Count > 0)
            throw new SettingsException(problems);
        options.Db ??= config.GetConnectionString(ConnectionStringName) is { Length: > 0 } cs ? cs : null;
        return options;
    }

    /// <summary>What the binder cannot take: names that are no setting, and text that is not a number where one is due.</summary>
    private static List<string> TypeProblems(IConfiguration config, Dictionary<string, string?> unreadable)
    {
        var problems = new List<string>();
        foreach (var child in config.GetSection(GowneryOptions.Section).GetChildren())
        {
            var setting = s_settings.FirstOrDefault(p => string.Equals(p.Name, child.Key, StringComparison.OrdinalIgnoreCase));
            if (setting is null)
            {
                var given = child.Value is null ? child.AsEnumerable().FirstOrDefault(e => e.Value is not null).Key ?? child.Path : child.Path;
                problems.Add($"{child.Path} ({SettingOrigin.Of(config, given)}): is not a setting");
                unreadable[child.Path] = null;
                continue;
            }
            var type = Nullable.GetUnderlyingType(setting.PropertyType) ?? setting.PropertyType;
            if (type == typeof(string) || string.IsNullOrWhiteSpace(child.Value))
                continue;
            try
            {
                TypeDescriptor.GetConverter(type).ConvertFromInvariantString(child.Value);
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or NotSupportedException or OverflowException)
            {
                problems.Add(Describe(config, setting, child.Value, type == typeof(int) ? "must be a whole number" : "must be a number"));
                unreadable[child.Path] = null;
            }
        }
        return problems;
    }

    /// <summary>The bounds of each setting (its attributes) and the rules between settings.</summary>
    public static IEnumerable<string> Problems(IConfiguration config, GowneryOptions options)
    {
        foreach (var setting in s_settings)
        {
            var value = setting.GetValue(options);
            foreach (var rule in setting.GetCustomAttributes<ValidationAttribute>())
                if (!rule.IsValid(value))
                    yield return Describe(config, setting, value, rule.FormatErrorMessage(setting.Name));
        }
        if (options.Key is null && options.DefaultKey is null)
            yield return $"{GowneryOptions.Section}:Key: is not set (and no Gownery:DefaultKey in appsettings.json)";
        if (Logging.ConsoleFormat.Chosen(config) is { } format && !Logging.ConsoleFormat.Names.Contains(format))
            yield return $"{Logging.ConsoleFormat.Key} = \"{config[Logging.ConsoleFormat.Key]}\" ({SettingOrigin.Of(config, Logging.ConsoleFormat.Key)}): "
                + $"must be {string.Join(", ", Logging.ConsoleFormat.Names)}";
        var named = config.GetConnectionString(ConnectionStringName);
        if (!string.IsNullOrWhiteSpace(options.Db) && !string.IsNullOrWhiteSpace(named) && options.Db != named)
            yield return $"{GowneryOptions.Section}:Db ({SettingOrigin.Of(config, $"{GowneryOptions.Section}:Db")}) and ConnectionStrings:{ConnectionStringName} "
                + $"({SettingOrigin.Of(config, $"ConnectionStrings:{ConnectionStringName}")}): name different databases; set one of them";
    }

    private static string Describe(IConfiguration config, PropertyInfo setting, object? value, string rule)
    {
        var key = $"{GowneryOptions.Section}:{setting.Name}";
        var shown = setting.IsDefined(typeof(SecretAttribute)) ? "" : $" = \"{Convert.ToString(value, CultureInfo.InvariantCulture)}\"";
        return $"{key}{shown} ({SettingOrigin.Of(config, key)}): {rule}";
    }
}

/// <summary>The same checks for the options the host binds (IOptions&lt;GowneryOptions&gt;, validated on start).</summary>
public sealed class GowneryOptionsValidator(IConfiguration config) : IValidateOptions<GowneryOptions>
{
    public ValidateOptionsResult Validate(string? name, GowneryOptions options)
    {
        var problems = ServerConfiguration.Problems(config, options).ToList();
        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }
}
