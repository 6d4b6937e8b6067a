using GameSDK.Showcase;
using Quarn;
using Quarn.Tests.Support;

namespace Game.Tests.Support;

/// <summary>A fresh engine on a recording surface with the showcase scene on one scene object; restores the process-wide state it touched.</summary>
public sealed class SceneScope : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer from before it
    /// is set to null.
    /// </summary>
    private readonly TextWriter? _console = EngineLog.ConsoleWriter;

    /// <param name="window">A surface that takes screenshots, or null for a plain recording surface.</param>
    public SceneScope(ShootingSurface? window = null)
    {
        EngineLog.ConsoleWriter = null;
        EnginePrefs.Store = new KeyValueStore(_temp.File("prefs.json"));
        EngineInput.Reset();
        Surface = window?.Recording ?? new RecordingSurface();
        Engine = new Engine(window is null ? Surface : window);
        EngineTime.TimeScale = 1f;
        Scene = Engine.CreateSceneObject("Game").AddComponent<ShowcaseScene>();
    }

    public RecordingSurface Surface { get; }

    public Engine Engine { get; }

    public ShowcaseScene Scene { get; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    /// <summary>Presses a key for one frame, then lets it go.</summary>
    public void Press(EngineKey key)
    {
        // One press takes two frames: down and pressed in the first, released in the second.
        EngineInput.SetKey(key, down: true, pressed: true, released: false);
        Tick();
        EngineInput.SetKey(key, down: false, pressed: false, released: true);
        Tick();
        EngineInput.Reset();
    }

    public IEnumerable<string> Texts() =>
        Surface.LastFrame.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? string.Empty);

    public void Dispose()
    {
        Engine.Dispose();
        EngineTime.TimeScale = 1f;
        EngineInput.Reset();
        EnginePrefs.Reset();
        EngineLog.ConsoleWriter = _console;
        _temp.Dispose();
    }
}
