/*
 * Redirects the static engine settings (log writer, data paths, preferences store) into a
 * temporary folder, then starts an engine and the asset manager on top of them. Tests write
 * package files with WritePackage, obtain a ready package from CreateInitializedPackage and move
 * time on with Tick. Because the state is static, scopes must not overlap, and each has to be
 * disposed before the next begins.
 */
using System.Collections;
using System.Text;
using Quarn;

namespace Dorvane.Tests.Support;

/// <summary>
/// One test's world: an engine, the installed application's and the persistent folders in a temporary
/// folder, and an initialised asset manager; everything process-wide is put back at the end.
/// </summary>
public sealed class DorvaneScope : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// The writer found at construction, possibly null, kept so that Dispose can put it back.
    /// </summary>
    private readonly TextWriter? _console;

    public DorvaneScope()
    {
        _console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        // Clears what earlier code left in the asset manager before the paths change under it.
        AssetManager.Reset();
        EngineApp.StreamingAssetsPath = _temp.Combine("StreamingAssets");
        EngineApp.PersistentDataPath = _temp.Combine("Persistent");
        EnginePrefs.Store = new KeyValueStore(_temp.Combine("prefs.json"));
        Engine = new Engine();
        Runner = Engine.CreateSceneObject("runner").AddComponent<RoutineRunner>();
        // Comes last, when the paths, the preferences store and the engine are in place.
        AssetManager.Initialize();
    }

    public Engine Engine { get; }

    public RoutineRunner Runner { get; }

    public string StreamingAssets => EngineApp.StreamingAssetsPath;

    public string Root => _temp.Path;

    public string BuiltinFolder(string package) => Path.Combine(EngineApp.StreamingAssetsPath, package);

    /// <summary>
    /// Must match the layout the cache file system uses, or files written here would not be found
    /// by it.
    /// </summary>
    public string CacheFolder(string package) => Path.Combine(EngineApp.PersistentDataPath, "AssetCache", package);

    /// <summary>
    /// A frame lasts 0.02 seconds, so 50 frames make one second. Tests of timeouts call Engine.Tick
    /// with a large step instead.
    /// </summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(0.02f);
        }
    }

    /// <summary>Ticks until <paramref name="op"/> is done; fails the test after many frames.</summary>
    public void TickUntilDone(AsyncOperationBase op)
    {
        // An operation that is already done costs no frame. The limit of 100 frames equals 2
        // seconds of engine time.
        for (int i = 0; i < 100 && !op.IsDone; i++)
        {
            Tick();
        }

        Assert.True(op.IsDone, "the operation did not complete");
    }

    /// <summary>Creates and initialises (default parameters) a package; sets its active manifest when given.</summary>
    public AssetPackage CreateInitializedPackage(string name, PackageManifest? activeManifest = null)
    {
        AssetPackage package = AssetManager.CreatePackage(name);
        InitializationOperation op = package.InitializeAsync(DefaultParameters());
        // Uses up frames, so tests that compare frame numbers must read the count after this
        // method returns.
        TickUntilDone(op);
        Assert.Equal(EOperationStatus.Succeed, op.Status);
        package.PlayMode!.ActiveManifest = activeManifest;
        return package;
    }

    public static HostPlayModeParameters DefaultParameters() => new()
    {
        BuiltinFileSystemParameters = BuiltinFileSystemParameters.CreateDefault(),
        CacheFileSystemParameters = CacheFileSystemParameters.CreateDefault(new FixedRemoteServices()),
    };

    /// <summary>Writes a package folder: version file (when given), one manifest, and the asset files.</summary>
    public static PackageManifest WritePackage(string folder, string package, string version, bool writeVersionFile, params (string Location, string Text)[] assets)
    {
        Directory.CreateDirectory(folder);
        var entries = new List<ManifestAsset>();
        foreach ((string location, string text) in assets)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            string fileName = location + ".bytes";
            File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
            // Size and hash come from the very bytes written, so the files match their manifest.
            entries.Add(ManifestAsset.FromBytes(location, fileName, bytes));
        }

        var manifest = new PackageManifest(package, version, entries);
        File.WriteAllBytes(Path.Combine(folder, ManifestFile.GetFileName(version)), ManifestFile.ToBytes(manifest));
        if (writeVersionFile)
        {
            File.WriteAllBytes(Path.Combine(folder, PackageVersionFile.FileName), PackageVersionFile.ToBytes(version));
        }

        return manifest;
    }

    public void Dispose()
    {
        // The asset manager goes first, while its engine and paths still exist; the folder is
        // deleted last, after the settings no longer point into it.
        AssetManager.Reset();
        Engine.Dispose();
        EnginePrefs.Reset();
        EngineApp.Reset();
        EngineLog.ConsoleWriter = _console;
        _temp.Dispose();
    }

    /// <summary>A component to run test routines on.</summary>
    public sealed class RoutineRunner : Component
    {
        public RoutineHandle Run(IEnumerator routine) => StartRoutine(routine);
    }

    /// <summary>
    /// Gives main and fallback different prefixes, so a test can tell from a URL which one was
    /// asked.
    /// </summary>
    public sealed class FixedRemoteServices : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => "http://main/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => "http://fallback/" + fileName;
    }
}
