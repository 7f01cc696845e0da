using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;

namespace Gownery.LoadGen;

/// <summary>A signed-in simulated player: its id, login key and nickname.</summary>
public sealed record Player(string Id, int Key, string Nickname)
{
    public RequestDictionary Req(string select) => RequestDictionary.For(select).Set(EnvelopeKeys.UserId, Id);
}

/// <summary>
/// Posts envelopes and keeps latencies per select. An error is what a player must never see
/// (no answer, not 200, not decipherable, key error); a refusal is a game answer other than 1.
/// </summary>
public sealed class GameClient(HttpClient http, Uri url, string key)
{
    public string Key => key;

    public Stats All { get; } = new();
    public ConcurrentDictionary<string, Stats> BySelect { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Each player as if from an address of her own (X-Forwarded-For, 10.x.y.z from her id), as real
    /// players are; only a proxy set to pass the client's header on lets it through.
    /// </summary>
    public bool DistinctAddresses { get; init; }

    public Task<ResponseFrame> SendAsync(RequestDictionary dic, string? id, int loginKey) =>
        SendAsync(dic[EnvelopeKeys.Select]!, AES256.GetEncryptString(dic, id, loginKey, key), DistinctAddresses ? AddressOf(id ?? dic[LoginRequest.GoogleId] ?? "") : null);

    private static string AddressOf(string who)
    {
        var h = (uint)StringComparer.Ordinal.GetHashCode(who);
        return $"10.{(h >> 16) & 255}.{(h >> 8) & 255}.{h & 255}";
    }

    /// <summary>Posts an envelope made before (the cipher is deterministic, so a repeated request can be made once).</summary>
    public async Task<ResponseFrame> SendAsync(string select, string data, string? from = null)
    {
        var stats = BySelect.GetOrAdd(select, _ => new Stats());
        var t = Stopwatch.GetTimestamp();
        string? body = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent([new(EnvelopeKeys.FormField, data)]) };
            if (from is not null)
                request.Headers.Add("X-Forwarded-For", from);
            using var response = await http.SendAsync(request);
            if (response.IsSuccessStatusCode)
                body = await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
        }
        var ms = Clock.Ms(t);
        All.Add(ms);
        stats.Add(ms);
        if (body is null || !ResponseDecoder.TryDecode(body, key, out var frame) || frame.Select is "keyerror" or "banuser")
        {
            All.AddError();
            stats.AddError();
            return default;
        }
        if (frame.Select != select || frame.Code != "1")
        {
            All.AddRefused();
            stats.AddRefused();
        }
        return frame;
    }

    /// <summary>
    /// Posts a form body made before and takes an answer equal to <paramref name="expected"/> as right
    /// without deciphering it again, so the client's own work stays near the baseline's.
    /// </summary>
    public async Task<bool> SendSameAsync(byte[] form, string expected)
    {
        // Counted once, in All, as the baseline's loop counts: a second locked tally per select
        // made this client measurably slower than the baseline's on the same endpoint.
        var t = Stopwatch.GetTimestamp();
        string? body = null;
        try
        {
            using var content = new ByteArrayContent(form);
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var response = await http.PostAsync(url, content);
            if (response.IsSuccessStatusCode)
                body = await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
        }
        All.Add(Clock.Ms(t));
        if (body == expected)
            return true;
        All.AddError();
        return false;
    }

    /// <summary>
    /// Runs this process's own request path before the clock starts (the HTTP stack, its connection
    /// pool, the cipher), so a run's first seconds time the server and not the load generator's JIT.
    /// It sends nothing the server's login path would see: an empty body is refused before any
    /// account is read.
    /// </summary>
    public async Task WarmUpAsync()
    {
        _ = ResponseDecoder.TryDecode(AES256.GetEncryptString(RequestDictionary.For(Requests.Login), null, -1, key), key, out _);
        for (var round = 0; round < 3; round++)
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => RefusedRequestAsync()));
    }

    private async Task RefusedRequestAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent([new(EnvelopeKeys.FormField, "")]) };
        request.Headers.Add("X-Forwarded-For", "10.0.0.1");
        try
        {
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
        }
    }

    public async Task<Player?> LoginAsync(string googleId, string nickname)
    {
        var login = await SendAsync(RequestDictionary.For(Requests.Login).Set(LoginRequest.GoogleId, googleId)
            .Set(LoginRequest.GoogleNickName, nickname).Set(LoginRequest.NickName, nickname), null, -1);
        var fields = login.Payload is null ? null : PayloadRecords.Split(login.Payload).FirstOrDefault();
        if (fields is null || !AnswerRecords.TryRead<LoginAnswer>(fields, out var answer, out _))
            return null;
        return new Player(answer!.UserId, answer.LoginKey, answer.NickName);
    }

    public void Print()
    {
        Report.Print("game server", All);
        foreach (var (select, stats) in BySelect.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            stats.Seconds = All.Seconds;
            Report.Print("  " + select, stats);
        }
    }
}
