using System.Text.Json;
using System.Text.RegularExpressions;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.SignIn;

namespace Gownery.Platform.Desktop;

/// <summary>
/// Sign-in with a local player profile kept in the data folder, so two data folders are two
/// players. With a prompt, the first start asks the name to be called by (the system account's
/// name filled in), as a real sign-in gives one; without, the name is taken as it is. A damaged
/// profile is kept aside and what it still holds of the player's id is recovered; when nothing
/// is, the prompt asks before starting over. The settings' "fail" makes every sign-in fail.
/// </summary>
public sealed partial class DesktopSignInService : ISignInService
{
    private readonly string _profilePath;
    private readonly bool _fail;
    private readonly Action<Action> _postToFrameThread;
    private readonly ISignInPrompt? _prompt;
    private readonly Action? _quit;
    private Profile? _profile;

    public DesktopSignInService(string privateStorage, bool fail, Action<Action> postToFrameThread, ISignInPrompt? prompt = null, Action? quit = null)
    {
        _profilePath = Path.Combine(privateStorage, "profile.json");
        _fail = fail;
        _postToFrameThread = postToFrameThread;
        _prompt = prompt;
        _quit = quit;
    }

    public bool IsAuthenticated => _profile is not null;
    public string PlayerId => _profile?.Id ?? "";
    public string DisplayName => _profile?.Name ?? "";

    /// <summary>The prompt the sign-in asks through (null: it asks nothing).</summary>
    public ISignInPrompt? Prompt => _prompt;

    /// <summary>Where the last damaged profile was kept, or null.</summary>
    public string? DamagedCopy { get; private set; }

    public void Activate()
    {
    }

    public void Authenticate(Action<bool> onDone)
    {
        if (_fail)
        {
            _postToFrameThread(() => onDone(false));
            return;
        }
        try
        {
            switch (Read(out var recovered))
            {
                case ReadResult.Found:
                    Finish(recovered!, write: false, onDone);
                    break;
                case ReadResult.Recovered:
                    Finish(recovered!, write: true, onDone);
                    break;
                case ReadResult.Missing:
                    AskName(onDone);
                    break;
                case ReadResult.Lost when _prompt is null:
                    SetAside();
                    AskName(onDone);
                    break;
                case ReadResult.Lost:
                    // Asked before anything changes: answered No, the damaged file stays where it is.
                    _postToFrameThread(() => _prompt.AskStartOver(_profilePath, startOver =>
                    {
                        if (startOver)
                        {
                            SetAside();
                            AskName(onDone);
                        }
                        else
                        {
                            onDone(false);
                            _quit?.Invoke();
                        }
                    }));
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sign-in: profile unavailable ({e.Message})");
            _postToFrameThread(() => onDone(false));
        }
    }

    private void AskName(Action<bool> onDone)
    {
        if (_prompt is null)
        {
            Finish(NewProfile(DefaultName()), write: true, onDone);
            return;
        }
        _postToFrameThread(() => _prompt.AskName(OfferedName(), name => Finish(NewProfile(name), write: true, onDone)));
    }

    /// <summary>What the name question offers: the account's own name, never a made-up one (root offers nothing).</summary>
    private static string OfferedName()
    {
        var user = Environment.UserName;
        return SignIn.DisplayName.Suggest(user, SignIn.DisplayName.SystemFullName(user));
    }

    private void Finish(Profile p, bool write, Action<bool> onDone)
    {
        try
        {
            if (write) AtomicFile.WriteAllText(_profilePath, JsonSerializer.Serialize(p), ownerOnly: true);
            _profile = p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sign-in: profile could not be written ({e.Message})");
            _postToFrameThread(() => onDone(false));
            return;
        }
        _postToFrameThread(() => onDone(true));
    }

    private enum ReadResult { Found, Missing, Recovered, Lost }

    private ReadResult Read(out Profile? profile)
    {
        profile = null;
        if (!File.Exists(_profilePath)) return ReadResult.Missing;
        var text = File.ReadAllText(_profilePath);
        try
        {
            if (JsonSerializer.Deserialize<Profile>(text) is { Id.Length: > 0, Name.Length: > 0 } p)
            {
                profile = p;
                return ReadResult.Found;
            }
        }
        catch (JsonException)
        {
        }
        profile = RecoverProfile(text);
        if (profile is null)
        {
            Console.Error.WriteLine("sign-in: the profile is damaged and holds no player id");
            return ReadResult.Lost;
        }
        SetAside();
        Console.Error.WriteLine($"sign-in: the player's id was recovered from the damaged profile (kept as {Path.GetFileName(DamagedCopy)})");
        return ReadResult.Recovered;
    }

    private void SetAside()
    {
        if (File.Exists(_profilePath)) DamagedCopy = DamagedFile.SetAside(_profilePath);
    }

    /// <summary>The player's id (and name, when still there) from what is left of a damaged profile.</summary>
    public static ProfileFields? Recover(string damaged)
    {
        if (IdPattern().Match(damaged) is not { Success: true } id) return null;
        var name = NamePattern().Match(damaged) is { Success: true } n ? n.Groups[1].Value : DefaultName();
        return new ProfileFields(id.Groups[1].Value, name.Length > 0 ? name : DefaultName());
    }

    private Profile? RecoverProfile(string damaged) => Recover(damaged) is { } f ? new Profile { Id = f.Id, Name = f.Name } : null;

    private static Profile NewProfile(string name) => new() { Id = "local-" + Guid.NewGuid().ToString("N"), Name = name };

    private static string DefaultName()
    {
        var user = Environment.UserName;
        if (string.IsNullOrWhiteSpace(user) || user == "root") return "Mirabou";
        return char.ToUpperInvariant(user[0]) + user[1..Math.Min(user.Length, 12)];
    }

    [GeneratedRegex("\"Id\"\\s*:\\s*\"(local-[0-9a-f]{32})\"")]
    private static partial Regex IdPattern();

    [GeneratedRegex("\"Name\"\\s*:\\s*\"([^\"\\\\\\u0000-\\u001f]{1,40})\"")]
    private static partial Regex NamePattern();

    private sealed class Profile
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
    }
}

/// <summary>What a profile holds: the player's id and the name she is called by.</summary>
public sealed record ProfileFields(string Id, string Name);
