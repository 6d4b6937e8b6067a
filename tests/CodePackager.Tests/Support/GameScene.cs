using Quarn;

namespace CodePackager.Tests.Support;

/// <summary>An engine drawing on a recording surface, with the launcher's scene object, for running a packaged game.</summary>
public sealed class GameScene : IDisposable
{
    public GameScene()
    {
        Surface = new RecordingSurface();
        Engine = new Engine(Surface);
        Launcher = Engine.CreateSceneObject("Launcher");
    }

    public RecordingSurface Surface { get; }

    public Engine Engine { get; }

    public SceneObject Launcher { get; }

    public void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    /// <summary>The texts drawn in the last frame, top to bottom as drawn.</summary>
    public IReadOnlyList<string> LastTexts() =>
        [.. Surface.LastFrame.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? string.Empty)];

    public void Dispose() => Engine.Dispose();
}
