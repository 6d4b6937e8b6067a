namespace CodePackager.Tests.Support;

/// <summary>Tests that touch process-wide state (the engine, resources, the log, encryption scopes) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
