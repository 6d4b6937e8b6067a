namespace Quarn.Tests.Support;

/// <summary>
/// A fresh engine for one test, with the process-wide engine state put back to its defaults,
/// the console echo silenced and the key-value store in a temporary folder.
/// </summary>
public sealed class EngineTestScope : IDisposable
{
    private readonly TextWriter? _console;

    public EngineTestScope()
    {
        _console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        EngineApp.Reset();
        EngineResources.Reset();
        EngineProfiler.Reset();
        EngineInput.Reset();
        Folder = new TempFolder();
        EngineApp.PersistentDataPath = Folder.Path;
        EnginePrefs.Store = new KeyValueStore(Folder.File("prefs.json"));
        Log = new RecordingLog();
        Surface = new RecordingSurface(320, 200);
        Engine = new Engine(Surface);
    }

    public Engine Engine { get; }

    public RecordingSurface Surface { get; }

    public RecordingLog Log { get; }

    public TempFolder Folder { get; }

    /// <summary>Runs <paramref name="frames"/> frames of a tenth of a second each.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(0.1f);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        EnginePrefs.Reset();
        EngineApp.Reset();
        EngineResources.Reset();
        EngineProfiler.Reset();
        EngineInput.Reset();
        EngineTime.Reset();
        EngineLog.ConsoleWriter = _console;
        Folder.Dispose();
    }
}
