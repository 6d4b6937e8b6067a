namespace Scripts.Tests.Support;

/// <summary>Tests touching the engine's statics, the asset manager, the runtimes' slots or the logging run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
