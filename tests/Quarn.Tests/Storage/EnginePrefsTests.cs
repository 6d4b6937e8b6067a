using Quarn.Tests.Support;

namespace Quarn.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class EnginePrefsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private string PrefsFile => _scope.Folder.File("prefs.json");

    [Fact]
    public void Tick_ChangeMadeInAnUpdate_IsInTheFileWhenTheFrameEnds()
    {
        Probe probe = _scope.Engine.AddProbe("p");
        // The hook runs during the tick, so the file can hold this frame's number only if the save
        // comes after the update step.
        probe.OnUpdate = _ => EnginePrefs.SetInt("frame", EngineTime.FrameCount);
        _scope.Tick(1);

        Assert.Equal(1, new KeyValueStore(PrefsFile).GetInt("frame"));
        _scope.Tick(1);
        Assert.Equal(2, new KeyValueStore(PrefsFile).GetInt("frame"));
    }

    [Fact]
    public void Tick_ChangesMadeInADestroyCall_AreInTheFileWhenTheFrameEnds()
    {
        Probe probe = _scope.Engine.AddProbe("p");
        probe.OnDestroyed = _ => EnginePrefs.DeleteKey("ResVer");
        EnginePrefs.SetString("ResVer", "3");
        _scope.Tick(1);
        Assert.Equal("3", new KeyValueStore(PrefsFile).GetString("ResVer"));

        EngineObject.Destroy(probe.SceneObject);
        _scope.Tick(1);

        Assert.False(new KeyValueStore(PrefsFile).HasKey("ResVer"));
    }

    [Fact]
    public void Dispose_ChangesAfterTheLastFrame_AreSaved()
    {
        _scope.Tick(1);
        EnginePrefs.SetString("PackageName", "Other");
        // The scope disposes the same engine again afterwards, so Engine.Dispose has to accept a
        // second call.
        _scope.Engine.Dispose();

        Assert.Equal("Other", new KeyValueStore(PrefsFile).GetString("PackageName"));
    }

    [Fact]
    public void Store_Restart_ValuesSurvive()
    {
        EnginePrefs.SetString("ResVer", "1.2");
        EnginePrefs.SetInt("AssetsTransed", 1);
        _scope.Tick(1);

        // No store is assigned after the reset, only the data path, so the last assertion shows
        // that the default store resolves to the same prefs.json.
        EnginePrefs.Reset();
        EngineApp.PersistentDataPath = _scope.Folder.Path;
        using var restarted = new Engine();

        Assert.Equal("1.2", EnginePrefs.GetString("ResVer"));
        Assert.Equal(1, EnginePrefs.GetInt("AssetsTransed"));
        Assert.Equal(PrefsFile, Path.GetFullPath(EnginePrefs.Store.FilePath));
    }

    [Fact]
    public void Tick_SaveFails_LoggedOnceAndRetriedInALaterFrame()
    {
        EnginePrefs.SetString("k", "v");
        Directory.CreateDirectory(PrefsFile + ".tmp");
        _scope.Tick(5);

        Assert.Single(_scope.Log.OfType(EngineLogType.Warning));
        Assert.Single(_scope.Log.Entries);
        Assert.False(File.Exists(PrefsFile));

        Directory.Delete(PrefsFile + ".tmp");
        _scope.Tick(1);
        Assert.Equal("v", new KeyValueStore(PrefsFile).GetString("k"));
    }

    [Fact]
    public void DeleteAll_RemovesEveryKey()
    {
        EnginePrefs.SetString("a", "1");
        EnginePrefs.SetInt("b", 2);
        EnginePrefs.DeleteAll();
        _scope.Tick(1);

        Assert.False(EnginePrefs.HasKey("a"));
        Assert.False(new KeyValueStore(PrefsFile).HasKey("b"));
    }
}
