namespace Gownery.Game.Tests.Core;

/// <summary>The service registry and the UI id registry are process-wide: tests that boot scenes run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RegistryCollection
{
    public const string Name = "static registries";
}
