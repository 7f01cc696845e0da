/*
 * Calls run on one HttpClient until Dispose, each under a cancellation source made from its own
 * timeout. PostFormAsync turns the exceptions it catches into a failed HttpReply, so a caller
 * looks at the reply for them. WarmUpAsync returns nothing and can run before the first post.
 */
using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop;

/// <summary>Form posts over one shared HttpClient; every request has a time-out.</summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    /// <summary>
    /// The client's own limit, 100 seconds by default, would cut off a request whose caller allowed
    /// longer.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        // One budget covers the whole exchange: with 10 s, headers that take 7 s leave 3 s for the
        // body.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await _client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            // An error status still comes back as a reply with its body: a 404 gives false, 404,
            // the body and "HTTP 404".
            return new HttpReply(response.IsSuccessStatusCode, (int)response.StatusCode, body,
                response.IsSuccessStatusCode ? "" : $"HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return HttpReply.Failed(e.HttpRequestError.ToString());
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            return HttpReply.Failed("bad server address");
        }
    }

    /// <summary>
    /// One throw-away GET so the first real request finds the HTTP stack compiled and a connection
    /// open. Failures are ignored: the real request reports its own.
    /// </summary>
    public async Task WarmUpAsync(Uri url, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _client.GetAsync(url, cts.Token).ConfigureAwait(false);
            await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or InvalidOperationException or ObjectDisposedException)
        {
        }
    }

    public void Dispose() => _client.Dispose();
}
