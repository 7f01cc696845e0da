using System.ComponentModel.DataAnnotations;

namespace Gownery.Server.Configuration;

/// <summary>A value that is never shown: not in a log, not in a message about a wrong setting.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SecretAttribute : Attribute;

/// <summary>16, 24 or 32 bytes of UTF-8 text, the key lengths the cipher takes.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class CipherKeyAttribute() : ValidationAttribute("must be 16, 24 or 32 bytes of UTF-8 text")
{
    public override bool IsValid(object? value) => value is not string s || Protocol.AES256.IsValidKey(s);
}

/// <summary>IP addresses separated by commas.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IpAddressListAttribute() : ValidationAttribute("must list IP addresses separated by commas")
{
    public override bool IsValid(object? value) => value is not string s || Parse(s) is not null;

    public static System.Net.IPAddress[]? Parse(string? text)
    {
        var parts = (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var addresses = new System.Net.IPAddress[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!System.Net.IPAddress.TryParse(parts[i], out addresses[i]!))
                return null;
        return addresses;
    }
}

/// <summary>"off", or an http:// address with an IP address (or localhost) and a port of its own.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ManagementUrlAttribute() : ValidationAttribute("must be off or http://address:port (an IP address and a port from 1 to 65535)")
{
    public override bool IsValid(object? value) =>
        value is not string s || string.IsNullOrWhiteSpace(s) || OnOffAttribute.IsOn(s) == false
        || (Uri.TryCreate(s.Trim(), UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.AbsolutePath == "/"
            && s.Contains($":{uri.Port}", StringComparison.Ordinal) && uri.Port > 0
            && (uri.IsLoopback || System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out _)));
}

/// <summary>"on" or "off" (either case), or unset.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OnOffAttribute() : ValidationAttribute("must be on or off")
{
    public override bool IsValid(object? value) => value is not string s || string.IsNullOrWhiteSpace(s) || IsOn(s) is not null;

    /// <summary>True for on, false for off, null for anything else.</summary>
    public static bool? IsOn(string s) => s.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "1" => true,
        "off" or "false" or "0" => false,
        _ => null,
    };
}
