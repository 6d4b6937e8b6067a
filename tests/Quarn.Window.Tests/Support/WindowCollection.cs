namespace Quarn.Window.Tests.Support;

/// <summary>Every test of this project runs in one collection: one window per process, engine state shared.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
