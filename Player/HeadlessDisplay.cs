using Quarn;

namespace Player;

/// <summary>No window: frames are drawn to a recording surface and dropped.</summary>
public sealed class HeadlessDisplay : IPlayerDisplay
{
    /// <inheritdoc />
    public string Name => "headless";

    /// <inheritdoc />
    public IDrawSurface Surface { get; } = new RecordingSurface();

    /// <inheritdoc />
    public bool CloseRequested => false;

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
