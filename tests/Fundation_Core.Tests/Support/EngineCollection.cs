namespace Fundation_Core.Tests.Support;

[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
