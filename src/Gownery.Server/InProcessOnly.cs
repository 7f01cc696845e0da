using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Gownery.Server;

/// <summary>
/// The server of a game that talks to it only from inside its own process: nothing listens, the
/// envelopes go straight to the game service (<see cref="EmbeddedServer.HandleAsync"/>). No socket
/// is opened and the HTTP server is never started, which the game's start and memory both feel.
/// </summary>
internal sealed class InProcessOnly : IServer
{
    public IFeatureCollection Features { get; } = new FeatureCollection();

    public InProcessOnly() => Features.Set<IServerAddressesFeature>(new ServerAddressesFeature());

    public Task StartAsync<TContext>(IHttpApplication<TContext> application, CancellationToken cancellationToken) where TContext : notnull =>
        Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose() { }
}
