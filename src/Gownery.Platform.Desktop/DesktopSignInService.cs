using System.Text.Json;
using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop;

/// <summary>
/// Sign-in with a local player profile kept in the data folder, so two data folders are two
/// players. Authenticating succeeds at once with no dialog, unless the settings say "fail".
/// </summary>
public sealed class DesktopSignInService : ISignInService
{
    private readonly string _profilePath;
    private readonly bool _fail;
    private readonly Action<Action> _postToFrameThread;
    private Profile? _profile;

    public DesktopSignInService(string privateStorage, bool fail, Action<Action> postToFrameThread)
    {
        _profilePath = Path.Combine(privateStorage, "profile.json");
        _fail = fail;
        _postToFrameThread = postToFrameThread;
    }

    public bool IsAuthenticated => _profile is not null;
    public string PlayerId => _profile?.Id ?? "";
    public string DisplayName => _profile?.Name ?? "";

    public void Activate()
    {
    }

    public void Authenticate(Action<bool> onDone)
    {
        var ok = !_fail && TryLoadOrCreate();
        _postToFrameThread(() => onDone(ok));
    }

    private bool TryLoadOrCreate()
    {
        try
        {
            _profile = ReadProfile() ?? CreateProfile();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sign-in: profile unavailable ({e.Message})");
            return false;
        }
    }

    private Profile? ReadProfile()
    {
        if (!File.Exists(_profilePath)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<Profile>(File.ReadAllText(_profilePath));
            return p is { Id.Length: > 0, Name.Length: > 0 } ? p : null;
        }
        catch (JsonException)
        {
            Console.Error.WriteLine("sign-in: damaged profile replaced");
            return null;
        }
    }

    private Profile CreateProfile()
    {
        var p = new Profile { Id = "local-" + Guid.NewGuid().ToString("N"), Name = DefaultName() };
        AtomicFile.WriteAllText(_profilePath, JsonSerializer.Serialize(p), ownerOnly: true);
        return p;
    }

    private static string DefaultName()
    {
        var user = Environment.UserName;
        if (string.IsNullOrWhiteSpace(user) || user == "root") return "Mirabou";
        return char.ToUpperInvariant(user[0]) + user[1..Math.Min(user.Length, 12)];
    }

    private sealed class Profile
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
    }
}
