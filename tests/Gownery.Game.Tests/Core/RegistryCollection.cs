namespace Gownery.Game.Tests.Core;

/// <summary>
/// For a test that must not run beside any other (one that changes something every game shares,
/// such as the process's environment). Booted games need it not: each has its own <see cref="Game.Core.GameScope"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RegistryCollection
{
    public const string Name = "static registries";
}
