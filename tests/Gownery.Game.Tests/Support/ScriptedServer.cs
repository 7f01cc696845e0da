using System.Collections.Concurrent;
using Gownery.Engine.Core;
using Gownery.Game.Platform;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Support;

/// <summary>One request as the scripted server saw it: its deciphered dictionary and the frame it was posted in.</summary>
public sealed record PostedRequest(string Select, RequestDictionary Data, string Json, long Frame);

/// <summary>
/// A game server in a box: deciphers every posted envelope, records it, and answers from a
/// per-select script (first in, first out), else from a default answer. Answers can be held
/// back and released by the test to control when a request finishes.
/// </summary>
public sealed class ScriptedServer : IHttpTransport
{
    public const string Key = "launch-test-key-0123456789abcdef";

    private readonly ConcurrentDictionary<string, Queue<Func<HttpReply?>>> m_Script = new(StringComparer.Ordinal);
    private readonly List<TaskCompletionSource<HttpReply>> m_Held = [];

    public List<PostedRequest> Requests { get; } = [];

    /// <summary>The login record fields the default login answer sends.</summary>
    public LoginFields Login { get; set; } = new();

    /// <summary>Answers for selects with nothing scripted; null → the built-in defaults.</summary>
    public Func<string, string>? DefaultFrame { get; set; }

    public IEnumerable<string> Selects => Requests.Select(r => r.Select);

    /// <summary>Answers the next request of this select with this plain frame, enciphered with the right key.</summary>
    public ScriptedServer Answer(string select, string plainFrame) => Reply(select, Ok(plainFrame));

    /// <summary>Answers the next request of this select with this reply exactly (raw body, status…).</summary>
    public ScriptedServer Reply(string select, HttpReply reply) => Enqueue(select, () => reply);

    /// <summary>The next request of this select fails inside the transport (its task faults).</summary>
    public ScriptedServer Throw(string select) => Enqueue(select, () => throw new HttpRequestException("connection reset"));

    /// <summary>The next request of this select gets no answer until <see cref="Release"/>.</summary>
    public ScriptedServer Hold(string select) => Enqueue(select, () => null);

    /// <summary>Lets every held request finish with its default answer.</summary>
    public void Release()
    {
        List<TaskCompletionSource<HttpReply>> held;
        lock (m_Held) { held = [.. m_Held]; m_Held.Clear(); }
        foreach (var t in held) t.SetResult(t.Task.AsyncState as HttpReply ?? Ok(""));
    }

    public static HttpReply Ok(string plainFrame) => new(true, 200, AES256.AESEncrypt256(plainFrame, Key), "");

    /// <summary>An answer with notices ahead of it, each enciphered on its own line as the server sends them.</summary>
    public ScriptedServer AnswerWithNotices(string select, string plainFrame, params string[] notices) =>
        Reply(select, new HttpReply(true, 200, string.Join("\n", notices.Append(plainFrame).Select(f => AES256.AESEncrypt256(f, Key))), ""));

    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        var data = fields.Single(f => f.Key == "data").Value;
        var json = AES256.Decrypt256(data, Key);
        if (!RequestDictionary.TryParse(json, out var dictionary)) throw new InvalidOperationException($"not a request: {json}");
        var select = dictionary["select"] ?? "";
        Requests.Add(new PostedRequest(select, dictionary, json, World.Current.Time.FrameCount));

        Func<HttpReply?>? scripted = null;
        if (m_Script.TryGetValue(select, out var queue) && queue.Count > 0) scripted = queue.Dequeue();
        if (scripted is null) return Task.FromResult(Ok(DefaultAnswer(select)));
        HttpReply? reply;
        try
        {
            reply = scripted();
        }
        catch (HttpRequestException e)
        {
            return Task.FromException<HttpReply>(e);
        }
        if (reply is not null) return Task.FromResult(reply);
        var hold = new TaskCompletionSource<HttpReply>(Ok(DefaultAnswer(select)));
        lock (m_Held) m_Held.Add(hold);
        return hold.Task;
    }

    private ScriptedServer Enqueue(string select, Func<HttpReply?> answer)
    {
        m_Script.GetOrAdd(select, _ => new Queue<Func<HttpReply?>>()).Enqueue(answer);
        return this;
    }

    private string DefaultAnswer(string select) => DefaultFrame?.Invoke(select) ?? select switch
    {
        "login" => "login?1&" + Login.Record(),
        _ => select + "?1&",
    };
}

/// <summary>The fourteen fields of a login record; change one to build a broken or special record.</summary>
public sealed record LoginFields
{
    public string NickName { get; init; } = "Rosalind";
    public string UserId { get; init; } = "1001";
    public string SecurityCode { get; init; } = "sec";
    public string LoginKey { get; init; } = "4242";
    public string Jewels { get; init; } = "3000";
    public string ItemState { get; init; } = "";
    public string ShopState { get; init; } = "";
    public string AlbaState { get; init; } = "";
    public string AlbaIndex { get; init; } = "-1";
    public string AlbaEndTime { get; init; } = "0";
    public string ServerTime { get; init; } = "1780000000.5";
    public string ContestReward { get; init; } = "0";
    public string TodayAlba { get; init; } = "0";
    public string Version { get; init; } = "8.1";

    /// <summary>The open contest round (field 14), left out when null as an older server does.</summary>
    public string? ContestRound { get; init; }

    public string Record() => string.Join('`', new[] { NickName, UserId, SecurityCode, LoginKey, Jewels, ItemState, ShopState,
        AlbaState, AlbaIndex, AlbaEndTime, ServerTime, ContestReward, TodayAlba, Version, ContestRound }.OfType<string>()) + "&";
}
