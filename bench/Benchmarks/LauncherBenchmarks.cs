using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using CodePackager;
using Dorvane;
using Quarn;
using Talvix;
using VelmorBase;
using Vexor;

namespace Benchmarks;

/// <summary>
/// From the engine's first frame to the game's entry object, through the launcher (asset package,
/// manifest, decipher, signature check, runtime load), against loading the same two plain assemblies
/// straight into a load context and constructing the entry type. Frames are ticked back to back, so
/// no frame wait is timed; the launcher needs <see cref="LauncherFrames"/> of them.
/// </summary>
/// <remarks>
/// Each op on either side starts from a fresh engine and ends with the engine disposed and its load
/// contexts unloaded, so ops do not pile up loaded code; the contexts are collected after each
/// iteration, outside the timing. The ops run in a warm process: the set-up has read the key
/// material and the code is compiled. A start in a new process, as a user meets it, is
/// <see cref="LauncherColdStartBenchmarks"/>.
/// </remarks>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 16, id: "SteadyState")]
[MemoryDiagnoser]
public class LauncherBenchmarks
{
    /// <summary>The frames from the first one to the hand-over.</summary>
    public const int LauncherFrames = 5;

    private readonly List<WeakReference> _unloading = [];
    private string _root = string.Empty;
    private byte[] _sdk = [];
    private byte[] _launcher = [];
    private int _mostLeftLoaded;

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
    }

    [IterationCleanup]
    public void CollectUnloaded()
    {
        for (int i = 0; i < 20 && _unloading.Exists(w => w.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        _mostLeftLoaded = Math.Max(_mostLeftLoaded, _unloading.Count(w => w.IsAlive));
        _unloading.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A context still alive after the collections means something keeps its code reachable, and
        // the ops would not be in a steady state.
        Console.WriteLine("// load contexts left loaded after an iteration: at most " + _mostLeftLoaded);
        LogManager.Instance.UnInitialize();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int BareLoad()
    {
        // The result says whether the entry was disposable: a value that holds nothing of the context.
        var context = new AssemblyLoadContext("bare", isCollectible: true);
        int disposable = 0;
        using (var engine = new Engine(new RecordingSurface()))
        {
            context.LoadFromStream(new MemoryStream(_sdk, writable: false));
            Assembly launcher = context.LoadFromStream(new MemoryStream(_launcher, writable: false));
            Type entryType = launcher.GetType("GameLauncher", throwOnError: true)!;
            object entry = Activator.CreateInstance(entryType, [engine.CreateSceneObject("Launcher")])!;
            if (entry is IDisposable owned)
            {
                owned.Dispose();
                disposable = 1;
            }
        }

        Unload(context);
        return disposable;
    }

    [Benchmark]
    public int Launcher()
    {
        AssetManager.Reset();
        int frames = 0;
        using (var engine = new Engine(new RecordingSurface()))
        {
            // Disposing the engine destroys the launcher's scene object, which disposes the entry object.
            EntryDll entry = engine.CreateSceneObject("Launcher").AddComponent<EntryDll>();
            while (!entry.HandOverDone)
            {
                engine.Tick(1f / 60f);
                if (++frames > 60)
                {
                    throw new InvalidOperationException("No hand-over within 60 frames.");
                }
            }
        }

        AssetManager.Reset();
        foreach (Assembly package in TalvixRuntime.Current.Assemblies.RemoveAll())
        {
            Unload(AssemblyLoadContext.GetLoadContext(package)!);
        }

        return frames;
    }

    private void Unload(AssemblyLoadContext context)
    {
        context.Unload();
        _unloading.Add(new WeakReference(context));
    }
}
