using Quarn;

namespace Talvix.Bridge.Tests.Support;

/// <summary>Points the engine's resources at the built-in resources copied beside the tests, and back when disposed.</summary>
public sealed class BuiltInResourceRoot : IDisposable
{
    private readonly string _previous = EngineResources.Root;

    public BuiltInResourceRoot() => EngineResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose() => EngineResources.Root = _previous;
}
