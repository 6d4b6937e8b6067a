using Quarn;

namespace VelmorBase.Tests.Support;

/// <summary>
/// Points the engine's folders, key-value store and built-in resources into a temporary folder
/// and records the engine log; on dispose puts the engine and the path model back to their
/// defaults.
/// </summary>
public sealed class PathSandbox : IDisposable
{
    public PathSandbox()
    {
        Root = new TempFolder();
        DataPath = Root.MakeFolder("data");
        StreamPath = Root.MakeFolder("stream");
        PersistentPath = Root.MakeFolder("persist");
        ResourcesPath = Root.MakeFolder("resources");
        EngineApp.DataPath = DataPath;
        EngineApp.StreamingAssetsPath = StreamPath;
        EngineApp.PersistentDataPath = PersistentPath;
        EngineResources.Root = ResourcesPath;
        EnginePrefs.Store = new KeyValueStore(Root["prefs.json"]);
        Log = new RecordingEngineLog();
        PathUtils.RegisterInExistInAppFunc(null);
        PathUtils.SetEnabelUpdateRes(false);
        PathUtils.SetCanUpdateTo(false);
    }

    public TempFolder Root { get; }

    public string DataPath { get; }

    public string StreamPath { get; }

    public string PersistentPath { get; }

    public string ResourcesPath { get; }

    public RecordingEngineLog Log { get; }

    public void Dispose()
    {
        PathUtils.RegisterInExistInAppFunc(null);
        PathUtils.SetEnabelUpdateRes(false);
        PathUtils.SetCanUpdateTo(false);
        EngineApp.Reset();
        EngineResources.Reset();
        EnginePrefs.Reset();
        PathUtils.Initialize(false, 0);
        Log.Dispose();
        Root.Dispose();
    }
}
