using Gownery.Server.Admin;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
            return await AdminCli.RunAsync(args[1..], Console.Out, Console.Error);
        ServerSettings settings;
        try
        {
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
        var app = await ServerHost.BuildAsync(settings, args);
        await app.RunAsync();
        return 0;
    }
}
