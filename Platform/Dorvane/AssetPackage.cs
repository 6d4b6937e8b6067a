using Quarn;

namespace Dorvane;

/// <summary>
/// A named asset package of the <see cref="AssetManager"/>: initialised in host mode, it serves
/// the assets of its active manifest from its cache, then its built-in files.
/// </summary>
public sealed class AssetPackage
{
    private readonly List<TextAsset> _loaded = [];
    private InitializationOperation? _initialization;
    private DestroyOperation? _destruction;

    internal AssetPackage(string packageName)
    {
        PackageName = packageName;
    }

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>The package's host mode once initialised; none before, and after destruction.</summary>
    public HostPlayMode? PlayMode { get; private set; }

    /// <summary>Whether the package's destruction has completed; only then may the manager remove it.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The operation system on which the package's operations run.</summary>
    public OperationSystem OperationSystem => AssetManager.Operations;

    /// <summary>
    /// Starts the package's initialisation in host mode. It fails (status and error text) when the
    /// package is initialised or being initialised already, is destroyed, or its built-in package folder is
    /// something other than a folder. A cache folder that cannot be made leaves the cache unusable, with
    /// a warning, and the initialisation succeeds.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="parameters"/> is null.</exception>
    /// <exception cref="ArgumentException">The parameters lack the built-in or the cache file-system parameters.</exception>
    public InitializationOperation InitializeAsync(HostPlayModeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        BuiltinFileSystemParameters builtin = parameters.BuiltinFileSystemParameters
            ?? throw new ArgumentException("The built-in file-system parameters are missing.", nameof(parameters));
        CacheFileSystemParameters cache = parameters.CacheFileSystemParameters
            ?? throw new ArgumentException("The cache file-system parameters are missing.", nameof(parameters));

        string? refusal = null;
        if (IsDestroyed || _destruction is not null)
        {
            refusal = "The package '" + PackageName + "' is destroyed.";
        }
        else if (PlayMode is not null || _initialization is { IsDone: false })
        {
            refusal = "The package '" + PackageName + "' is initialised already.";
        }

        HostPlayMode? playMode = refusal is null
            ? new HostPlayMode(new BuiltinFileSystem(PackageName, builtin), new CacheFileSystem(PackageName, cache))
            : null;
        var op = new InitializationOperation(this, playMode, refusal);
        if (refusal is null)
        {
            _initialization = op;
        }

        OperationSystem.StartOperation(PackageName, op);
        return op;
    }

    /// <summary>
    /// Starts the package's destruction: when it completes, the package's loaded assets are destroyed,
    /// its host mode is gone and its other running operations have failed.
    /// </summary>
    public DestroyOperation DestroyAsync()
    {
        var op = new DestroyOperation(this);
        _destruction ??= op;
        OperationSystem.StartOperation(PackageName, op);
        return op;
    }

    /// <summary>
    /// Loads the asset at <paramref name="location"/> of the active manifest as a text asset: its file
    /// from the cache, else from the built-in folder, served only when its size and SHA-256 match the
    /// manifest. The handle holds no asset when the package has no active manifest, the manifest has no
    /// such location, or no matching file exists.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="location"/> is null.</exception>
    public AssetHandle LoadAssetSync(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        HostPlayMode? mode = PlayMode;
        if (mode is null)
        {
            return None(location, IsDestroyed ? "the package is destroyed" : "the package is not initialised");
        }

        if (mode.ActiveManifest is not { } manifest)
        {
            return None(location, "the package has no active manifest");
        }

        if (!manifest.TryGetAsset(location, out ManifestAsset? asset))
        {
            return None(location, "the manifest " + manifest.PackageVersion + " has no asset at this location");
        }

        byte[]? bytes = null;
        string? cacheProblem = mode.CacheFileSystem.Unusable
            ?? PackageFolder.TryReadAsset(mode.CacheFileSystem.PackageRoot, asset, out bytes);
        string? builtinProblem = null;
        if (cacheProblem is not null)
        {
            builtinProblem = PackageFolder.TryReadAsset(mode.BuiltinFileSystem.PackageRoot, asset, out bytes);
        }

        if (bytes is null)
        {
            string error = "no file matches the manifest: " + cacheProblem + "; " + builtinProblem;
            EngineLog.LogWarning("[Dorvane] " + PackageName + ": asset '" + location + "' not served, " + error);
            return None(location, error);
        }

        var text = new TextAsset(location, bytes);
        _loaded.Add(text);
        return new AssetHandle(location, text, string.Empty);
    }

    internal void EndInitialization(HostPlayMode? playMode)
    {
        if (!IsDestroyed)
        {
            PlayMode = playMode;
        }
    }

    internal void EndDestruction()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        PlayMode = null;
        foreach (TextAsset asset in _loaded)
        {
            EngineObject.Destroy(asset);
        }

        _loaded.Clear();
        OperationSystem.AbortPackage(PackageName, "The package '" + PackageName + "' was destroyed.");
    }

    private static AssetHandle None(string location, string error) => new(location, null, error);
}
