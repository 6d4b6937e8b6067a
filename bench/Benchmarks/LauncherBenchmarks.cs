using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using CodePackager;
using Dorvane;
using Quarn;
using VelmorBase;
using Vexor;

namespace Benchmarks;

/// <summary>
/// From the engine's first frame to the game's entry object, through the launcher (asset package,
/// manifest, decipher, signature check, runtime load), against loading the same two plain assemblies
/// straight into a load context and constructing the entry type. Frames are ticked back to back, so
/// no frame wait is timed; the launcher needs <see cref="LauncherFrames"/> of them.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LauncherBenchmarks
{
    /// <summary>The frames from the first one to the hand-over.</summary>
    public const int LauncherFrames = 5;

    private string _root = string.Empty;
    private byte[] _sdk = [];
    private byte[] _launcher = [];
    private Engine _bareEngine = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleWriter = null;
        _root = Path.Combine(Path.GetTempPath(), "launcher-bench-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(_root, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Security"));
        Directory.CreateDirectory(Path.Combine(resources, "Vexor"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Security", "keySettings.json"), Path.Combine(resources, "Security", "keySettings.json"));
        using ECDsa signingKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(Path.Combine(resources, "Security", "codePackagePublicKey.pem"), signingKey.ExportSubjectPublicKeyInfoPem(), Encoding.ASCII);
        File.WriteAllBytes(Path.Combine(resources, "Vexor", "defaultDynamicSecretKey.bytes"), VexorEncryptor.CreateKeyBlob());

        EngineApp.DataPath = _root;
        EngineApp.PersistentDataPath = Path.Combine(_root, "persistent");
        EngineApp.TemporaryCachePath = Path.Combine(_root, "temp");
        Directory.CreateDirectory(EngineApp.PersistentDataPath);
        EnginePrefs.Store = new KeyValueStore(Path.Combine(EngineApp.PersistentDataPath, "prefs.json"));

        string sdkPath = Path.Combine(AppContext.BaseDirectory, "GameCode", "GameSDK.dll");
        string launcherPath = Path.Combine(AppContext.BaseDirectory, "GameCode", "GameLauncher.dll");
        _sdk = File.ReadAllBytes(sdkPath);
        _launcher = File.ReadAllBytes(launcherPath);
        PackageBuilder.Build(new PackageRequest
        {
            PackageName = "GamePackage",
            PackageVersion = "1.0.0",
            OutputFolder = Path.Combine(EngineApp.StreamingAssetsPath, "GamePackage"),
            Assemblies = [new CodeAssembly("GameSDK.dll", sdkPath), new CodeAssembly("GameLauncher.dll", launcherPath)],
            SigningKey = signingKey,
        });

        // Logging is brought up once per process; every start-up after that finds it up.
        _ = LogManager.Instance;
        _bareEngine = new Engine(new RecordingSurface());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bareEngine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public object BareLoad()
    {
        var context = new AssemblyLoadContext("bare", isCollectible: true);
        context.LoadFromStream(new MemoryStream(_sdk, writable: false));
        Assembly launcher = context.LoadFromStream(new MemoryStream(_launcher, writable: false));
        Type entryType = launcher.GetType("GameLauncher", throwOnError: true)!;
        return Activator.CreateInstance(entryType, [_bareEngine.CreateSceneObject("Launcher")])!;
    }

    [Benchmark]
    public int Launcher()
    {
        AssetManager.Reset();
        using var engine = new Engine(new RecordingSurface());
        EntryDll entry = engine.CreateSceneObject("Launcher").AddComponent<EntryDll>();
        int frames = 0;
        while (!entry.HandOverDone)
        {
            engine.Tick(1f / 60f);
            if (++frames > 60)
            {
                throw new InvalidOperationException("No hand-over within 60 frames.");
            }
        }

        return frames;
    }
}
