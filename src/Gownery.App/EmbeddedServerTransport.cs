using Gownery.Game.Platform;
using Gownery.Server;

namespace Gownery.App;

/// <summary>
/// An empty server address means "the server inside this process": its envelopes are handed to it
/// directly, with no socket or HTTP in between. It starts alongside the window, so the first
/// request may have to wait for it; every later one goes straight through.
/// A server that could not start is told as such (a damaged database apart), never as a network fault.
/// </summary>
public sealed class EmbeddedServerTransport(BuiltInServer builtIn, IHttpTransport inner) : IHttpTransport
{
    public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        if (url.Length > 0) return await inner.PostFormAsync(url, fields, timeout).ConfigureAwait(false);
        EmbeddedServer server;
        try
        {
            server = await builtIn.Current.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return HttpReply.Failed("the built-in server was not ready in time");
        }
        catch (Exception e)
        {
            if (EmbeddedServer.IsMissingDatabase(e))
                return HttpReply.BuiltInFailed($"the built-in server did not start: {e.GetBaseException().Message}", BuiltInServerFault.DataMissing);
            return EmbeddedServer.IsDamagedDatabase(e)
                ? HttpReply.BuiltInFailed($"the built-in server cannot open its database {builtIn.Database} ({e.GetBaseException().Message}); the file is left as it is", BuiltInServerFault.DataDamaged)
                : HttpReply.BuiltInFailed($"the built-in server did not start ({e.GetBaseException().Message})", BuiltInServerFault.DidNotStart);
        }
        var data = fields.FirstOrDefault(f => f.Key == "data").Value ?? "";
        try
        {
            var (status, body) = await server.HandleAsync(data).WaitAsync(timeout).ConfigureAwait(false);
            return new HttpReply(status == 200, status, body, status == 200 ? "" : $"HTTP {status}");
        }
        catch (TimeoutException)
        {
            return HttpReply.Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
    }
}
