using System.Collections;
using System.Reflection;
using Quarn;
using Talvix;
using Talvix.SecurityAOT;
using VelmorBase;
using Vexor;

/// <summary>
/// The launcher: the scene component the engine starts first. It installs the code-package
/// decryption hook and the obfuscation runtime's key material, brings logging up, starts the load
/// routine that ends in the hand-over to the game's entry object, and disposes that object when
/// its scene object is destroyed.
/// </summary>
public partial class EntryDll : Component
{
    private const string DynamicSecretKeyResource = "Vexor/defaultDynamicSecretKey";

    // One function object for the whole process: every start-up stores the same one in the hook.
    private static Func<byte[]?, string?, byte[]?>? s_decryptAssembly;

    private IDisposable? _gameLauncher;

    // The load routine of the current run; an error that ends it ends the start-up.
    private RoutineHandle? _loadRoutine;

    /// <summary>Initialises the launcher component; the engine creates it through its scene object.</summary>
    public EntryDll()
    {
    }

    /// <summary>
    /// Gets whether a hand-over of this launcher created the game's entry object; the player reads
    /// it to report whether the game was started.
    /// </summary>
    public bool HandOverDone { get; private set; }

    private static Func<byte[]?, string?, byte[]?> DecryptFunction =>
        s_decryptAssembly ??= static (data, _) => DllEncryptor.DecryptDll(data);

    /// <summary>The start-up hook: the decryption hook, key material, logging, the application's facts, then the load routine.</summary>
    /// <exception cref="InvalidOperationException">The built-in resource "Vexor/defaultDynamicSecretKey" is missing.</exception>
    /// <exception cref="ArgumentException">The resource holds no key blob the obfuscation runtime accepts.</exception>
    protected override void Start()
    {
        try
        {
            RuntimeApiEx.DecryptAssemblyDelegate = DecryptFunction;
            SetUpDynamicSecret();
            LogManager.Instance.Initialize();
            EngineLog.Log("Application.dataPath:" + EngineApp.DataPath);
            EngineLog.Log("Application.persistentDataPath:" + EngineApp.PersistentDataPath);
            EngineLog.Log("Application.streamingAssetsPath:" + EngineApp.StreamingAssetsPath);
            EngineLog.Log("Application.temporaryCachePath:" + EngineApp.TemporaryCachePath);
            EngineLog.Log("Application.absoluteURL:" + EngineApp.AbsoluteUrl);
            EngineLog.Log("Application.version:" + EngineApp.Version);
            EngineLog.Log("Application.installerName:" + EngineApp.InstallerName);
            EngineLog.Log("Application.quarnVersion:" + EngineApp.EngineVersion);
            EngineLog.Log("Application.productName:" + EngineApp.ProductName);
            StartGame();
            StartRoutine(WatchLoadRoutine());
            RefTypes.Init();
        }
        catch (Exception e)
        {
            // Still raised to the engine, which logs it; the user sees why the window stays empty.
            ShowStartUpFailure(e);
            throw;
        }
    }

    /// <summary>The destroy hook: disposes the game's entry object, when the hand-over kept one, and forgets it.</summary>
    protected override void OnDestroy()
    {
        // Emptied only after a disposal that returned: a failing one keeps the object.
        _gameLauncher?.Dispose();
        _gameLauncher = null;
    }

    private static void SetUpDynamicSecret()
    {
        EngineLog.Log("SetUpDynamicSecret begin");
        TextAsset keyBlob = EngineResources.Load(DynamicSecretKeyResource)
            ?? throw new InvalidOperationException("The built-in resource \"" + DynamicSecretKeyResource + "\" is missing.");
        EncryptionScope.Dynamic.Encryptor = new VexorEncryptor(keyBlob.Bytes);
        EngineLog.Log("SetUpDynamicSecret end");
    }

    private void StartGame() => _loadRoutine = StartRoutine(LoadCacheLauncher(OnLoadCacheLauncher));

    /// <summary>
    /// Waits for the load routine, and for the one a hand-over starts again, and puts the error that
    /// ends one on screen. It is resumed only when such a routine ends, and ends with the hand-over:
    /// after it the engine has nothing of the launcher to call each frame.
    /// </summary>
    private IEnumerator WatchLoadRoutine()
    {
        while (_loadRoutine is { } watched)
        {
            yield return watched;
            if (watched.Exception is { } failure)
            {
                ShowStartUpFailure(failure);
                yield break;
            }

            if (ReferenceEquals(watched, _loadRoutine))
            {
                yield break;
            }
        }
    }

    private void ShowStartUpFailure(Exception failure)
    {
        // The wrappers of a constructor's or a type initialiser's error say nothing of their own.
        Exception reason = failure;
        while (reason is TargetInvocationException or TypeInitializationException && reason.InnerException is { } inner)
        {
            reason = inner;
        }

        ShowStartUpFailure("[EntryDll] the game is not started: " + reason.GetType().Name + ": " + reason.Message);
    }

    private void ShowStartUpFailure(string message)
    {
        // The first failure is the cause; what follows from it would only hide it.
        Engine engine = SceneObject.Engine;
        if (string.IsNullOrEmpty(engine.OnScreenMessage))
        {
            engine.OnScreenMessage = message;
        }
    }
}
