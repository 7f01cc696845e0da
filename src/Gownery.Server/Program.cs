/*
 * Starts the server, or hands over to the admin commands when the first argument asks for them.
 * Main reads the settings, builds the application, probes its addresses and then runs until
 * shutdown. Expected failures become text on standard error and an exit code: 2 for settings or
 * building, 3 for an address in use, 0 after a normal stop. Other exceptions are not caught here.
 */
using Gownery.Server.Admin;
using Gownery.Server.Configuration;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Gownery.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        // The match is exact and case-sensitive; the word itself is cut off, and the command's
        // result becomes the exit code.
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], Console.Out, Console.Error);
        var builder = ServerHost.CreateBuilder(args);
        // Has to come before FromConfiguration, which reads what this adds.
        ServerConfiguration.AddGowneryEnvironment(builder.Configuration);
        ServerSettings settings;
        try
        {
            settings = ServerSettings.FromConfiguration(builder.Configuration);
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync("The server cannot start: wrong settings:");
            foreach (var problem in ex.Problems)
                await Console.Error.WriteLineAsync("  " + problem);
            return 2;
        }
        builder.Services.AddSingleton<IValidateOptions<GowneryOptions>, GowneryOptionsValidator>();
        // Registered before BuildAsync, as services cannot be added once the application is built;
        // the validation itself runs when the host starts.
        builder.Services.AddOptions<GowneryOptions>().Bind(builder.Configuration.GetSection(GowneryOptions.Section)).ValidateOnStart();
        WebApplication app;
        try
        {
            app = await ServerHost.BuildAsync(settings, builder);
        }
        catch (Exception ex) when (ex is ArgumentException or System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            // A wrong setting is a message, not a stack trace (and never shows the setting's value).
            await Console.Error.WriteLineAsync($"The server cannot start: {ex.GetType().Name}: {ex.Message}");
            return 2;
        }
        var urls = app.Configuration[Microsoft.AspNetCore.Hosting.WebHostDefaults.ServerUrlsKey] is { Length: > 0 } u ? u : "http://localhost:5000";
        // Has to precede RunAsync, since afterwards the server's own listener would hold the port.
        if (Operations.ListenCheck.FirstTaken(urls) is { } taken)
            return await AddressTakenAsync(taken);
        try
        {
            // Returns only after shutdown. Kestrel wraps an address conflict in an IOException, so
            // the filter looks at the inner exception and lets other I/O errors through.
            await app.RunAsync();
        }
        catch (IOException ex) when (ex.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
        {
            // Taken between the check and the start.
            return await AddressTakenAsync(ex.Message);
        }
        return 0;
    }

    /// <summary>Exit code 3: another process listens on an address this server is to listen on.</summary>
    private static async Task<int> AddressTakenAsync(string address)
    {
        await Console.Error.WriteLineAsync($"The server cannot start: {address} is already in use by another process (exit 3)");
        return 3;
    }
}
