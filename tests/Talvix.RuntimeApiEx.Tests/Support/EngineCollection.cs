namespace Talvix.Bridge.Tests.Support;

/// <summary>Tests that touch process-wide state (the bridge's hook, the process's runtime, built-in resources) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
