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
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], Console.Out, Console.Error);
        var builder = ServerHost.CreateBuilder(args);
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
        await app.RunAsync();
        return 0;
    }
}
