using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop;

/// <summary>
/// Form posts over one shared HttpClient, made on the first post (a game on its built-in server
/// never posts, and never loads the HTTP stack); every request has a time-out.
/// </summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    private readonly Lazy<HttpClient> m_client = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await m_client.Value.PostAsync(url, content, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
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

    public void Dispose()
    {
        if (m_client.IsValueCreated) m_client.Value.Dispose();
    }
}
