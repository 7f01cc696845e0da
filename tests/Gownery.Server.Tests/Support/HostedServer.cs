using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;

namespace Gownery.Server.Tests.Support;

/// <summary>The standalone server's host with settings of a test's own, on real Kestrel (127.0.0.1, a free port) and a fresh SQLite file.</summary>
public sealed class HostedServer : IAsyncDisposable
{
    private readonly string m_folder;

    private HostedServer(WebApplication app, string folder)
    {
        App = app;
        m_folder = folder;
        BaseUrl = new Uri(app.Urls.First().TrimEnd('/') + "/");
    }

    public WebApplication App { get; }
    public Uri BaseUrl { get; }

    /// <param name="adjust">Changes to settings of the test key, the file database and no request log.</param>
    public static async Task<HostedServer> StartAsync(Func<ServerSettings, ServerSettings> adjust)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-host-").FullName;
        var settings = adjust(new ServerSettings
        {
            Key = TestGame.Key,
            ConnectionString = $"Data Source={Path.Combine(folder, "server.db")}",
            RequestLogPath = "off",
        });
        var app = await ServerHost.BuildAsync(settings, [], tables: TestTables.Create(), configure: b => b.WebHost.UseUrls("http://127.0.0.1:0"));
        await app.StartAsync();
        return new HostedServer(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_folder, recursive: true); }
        catch (IOException) { }
    }
}
