using Prometheus;

namespace Gownery.Server.Operations;

/// <summary>
/// The process's and the runtime's series beside the game's, in the server's own registry: process_*
/// (CPU seconds, resident memory, threads, open descriptors, start time) and the runtime's meter as
/// system_runtime_dotnet_* (GC collections, heap and pause time, thread pool threads, queue and work
/// items, exceptions, lock contentions, JIT, CPU time by mode). Only a standalone server has them: a listener on the runtime's meter is not worth
/// its start-up inside the game.
/// </summary>
public static class RuntimeMetrics
{
    public const string RuntimeMeter = "System.Runtime";

    /// <summary>Starts publishing; dispose to stop listening to the runtime's meter.</summary>
    public static IDisposable Start(CollectorRegistry registry)
    {
        DotNetStats.Register(registry);
        return MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = registry,
            // Without a factory of the registry's own the series went to the library's default registry.
            MetricFactory = Metrics.WithCustomRegistry(registry),
            InstrumentFilterPredicate = instrument => instrument.Meter.Name == RuntimeMeter,
        });
    }
}
