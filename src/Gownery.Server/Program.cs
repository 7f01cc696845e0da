/*
 * Starts the process, either as the admin command line or as the game server. Settings are read
 * first, then the host is built and run until shutdown. Exit code 2 means the server could not
 * start, 0 a normal stop.
 */
using Gownery.Server.Admin;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        // Handled before settings are read, so admin commands do not depend on this method's
        // configuration step; they get the remaining arguments.
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], Console.Out, Console.Error);
        ServerSettings settings;
        try
        {
            // Environment variables are added last and so override appsettings.json, which may be
            // absent.
            settings = ServerSettings.FromConfiguration(new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddEnvironmentVariables()
                .Build());
        }
        catch (InvalidOperationException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message);
            return 2;
        }
        WebApplication app;
        try
        {
            app = await ServerHost.BuildAsync(settings, args);
        }
        catch (Exception ex) when (ex is ArgumentException or System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            // A wrong setting is a message, not a stack trace (and never shows the setting's value).
            await Console.Error.WriteLineAsync($"The server cannot start: {ex.GetType().Name}: {ex.Message}");
            return 2;
        }
        // Outside the try blocks: only start-up failures become a short message.
        await app.RunAsync();
        return 0;
    }
}
