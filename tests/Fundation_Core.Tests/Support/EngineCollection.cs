namespace Fundation_Core.Tests.Support;

/// <summary>Tests that touch the engine's or the system's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
