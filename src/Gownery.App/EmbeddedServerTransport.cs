using Gownery.Game.Platform;
using Gownery.Server;

namespace Gownery.App;

/// <summary>
/// An empty server address means "the server inside this process". It starts alongside the
/// window, so the first request may have to wait for it; every later one goes straight through.
/// </summary>
public sealed class EmbeddedServerTransport(Task<EmbeddedServer> starting, IHttpTransport inner) : IHttpTransport
{
    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        if (url.Length > 0) return await inner.PostFormAsync(url, fields, timeout).ConfigureAwait(false);
        EmbeddedServer server;
        try
        {
            server = await starting.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return HttpReply.Failed($"the built-in server did not start ({e.GetBaseException().Message})");
        }
        return await inner.PostFormAsync(server.GameUrl.AbsoluteUri, fields, timeout).ConfigureAwait(false);
    }
}
