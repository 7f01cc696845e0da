using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop;

/// <summary>Device facts on a desktop: a hashed machine id, the language of the environment, quit and open.</summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    private readonly Action _quit;

    public DesktopDeviceFacts(string privateStorage, Action quit)
    {
        _quit = quit;
        UniqueId = MakeUniqueId(privateStorage);
        SystemLanguage = LanguageFromEnvironment(Environment.GetEnvironmentVariable) ?? CultureInfo.CurrentUICulture.Name;
    }

    public string UniqueId { get; }
    public string SystemLanguage { get; }

    public void Quit() => _quit();

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The first of LC_ALL, LC_MESSAGES, LANG that is set, as a culture name ("ko_KR.UTF-8" → "ko-KR").</summary>
    public static string? LanguageFromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            var cut = v.IndexOfAny(['.', '@']);
            return (cut >= 0 ? v[..cut] : v).Replace('_', '-');
        }
        return null;
    }

    // The machine id plus the data folder, hashed: stable per profile, and the raw id never leaves the machine.
    private static string MakeUniqueId(string privateStorage)
    {
        var machine = "";
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path)) { machine = File.ReadAllText(path).Trim(); break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (machine.Length == 0) machine = Environment.MachineName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "|" + Path.GetFullPath(privateStorage)));
        return Convert.ToHexStringLower(hash)[..32];
    }
}
