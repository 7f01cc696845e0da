using Gownery.Bench.Attack;

// Attacks a hostile client would make, against the server in this process (loopback only, each bounded in time).
//   dotnet run -c Release --project bench/Gownery.Bench.Attack [-- connections|replays|guessing|signups|disguises ...]
// PostgreSQL replays run when GOWNERY_BENCH_PG names a database the bench may fill.
var parts = args.Length == 0 ? ["connections", "replays", "guessing", "signups", "disguises"] : args;
foreach (var part in parts)
{
    Console.WriteLine($"## {part}");
    switch (part)
    {
        case "connections":
            await ConnectionFlood.RunAsync();
            break;
        case "replays":
            await ParallelReplays.RunAsync(null);
            if (Environment.GetEnvironmentVariable("GOWNERY_BENCH_PG") is { Length: > 0 } pg)
                await ParallelReplays.RunAsync(pg);
            break;
        case "guessing":
            await KeyGuessing.RunAsync();
            break;
        case "signups":
            await SignupFlood.RunAsync();
            break;
        case "disguises":
            await DisguisedText.RunAsync();
            break;
        default:
            Console.Error.WriteLine($"unknown part {part}");
            return 2;
    }
}
return 0;
