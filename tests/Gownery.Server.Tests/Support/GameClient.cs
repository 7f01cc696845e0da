/*
 * Sends requests to a game endpoint as a player's client would and decodes the answers. LoginAsync
 * comes first and yields the id and login key that later SendAsync calls pass in. The sending
 * methods all end in PostFormAsync, which posts the encrypted text as the form field "data".
 */
using Gownery.Protocol;

namespace Gownery.Server.Tests.Support;

/// <summary>A client of a game endpoint over HTTP, speaking the game's envelope with the test key.</summary>
public sealed class GameClient(Uri gameUrl, string key = TestGame.Key) : IDisposable
{
    public HttpClient Http { get; } = new();
    public Uri GameUrl { get; } = gameUrl;

    public Task<HttpResponseMessage> PostFormAsync(string data) =>
        Http.PostAsync(GameUrl, new FormUrlEncodedContent([new("data", data)]));

    public async Task<ResponseFrame> SendAsync(RequestDictionary dic, string? userId, int loginKey) =>
        (await SendWithHeadersAsync(dic, userId, loginKey)).Frame;

    /// <summary>The answer with the response it came in (its headers).</summary>
    public async Task<(ResponseFrame Frame, HttpResponseMessage Response)> SendWithHeadersAsync(RequestDictionary dic, string? userId, int loginKey)
    {
        // The same key encrypts the request and decodes the answer. An error status throws, and an
        // answer that cannot be decoded fails the test here, so callers only ever see a decoded
        // frame.
        var response = await PostFormAsync(AES256.GetEncryptString(dic, userId, loginKey, key));
        response.EnsureSuccessStatusCode();
        Assert.True(ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), key, out var frame));
        return (frame, response);
    }

    public async Task<(string Id, int Key)> LoginAsync(string googleId)
    {
        var frame = await SendAsync(new RequestDictionary().Set("select", "login").Set("GoogleID", googleId)
            .Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia"), null, -1);
        // Single throws unless the login answer holds exactly one record.
        var f = PayloadRecords.Split(frame.Payload).Single();
        return (f[1], int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => Http.Dispose();
}
