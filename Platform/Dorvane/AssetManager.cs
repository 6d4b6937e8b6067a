using Quarn;

namespace Dorvane;

/// <summary>
/// The asset manager of the process: its named packages, the default one, and the operation system
/// that it advances in its per-frame update on the engine. Main thread only.
/// </summary>
public static class AssetManager
{
    private static readonly Dictionary<string, AssetPackage> s_packages = new(StringComparer.Ordinal);
    private static readonly AssetManagerUpdater s_updater = new();
    private static Engine? s_engine;

    /// <summary>Whether <see cref="Initialize"/> has run (since the last <see cref="Reset"/>).</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The default package; none until one is set, and again once it is removed.</summary>
    public static AssetPackage? DefaultPackage { get; private set; }

    internal static OperationSystem Operations { get; } = new();

    /// <summary>
    /// Initialises the manager: registers its per-frame update with the current engine. A later call
    /// keeps the packages and operations and only registers with the current engine if that changed.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no current engine.</exception>
    public static void Initialize()
    {
        Engine engine = Engine.Current ?? throw new InvalidOperationException("The asset manager needs a running engine.");
        if (!ReferenceEquals(s_engine, engine))
        {
            s_engine?.UnregisterFrameService(s_updater);
            s_engine = engine;
        }

        // The engine keeps one registration per service, so calling again adds no second update.
        engine.RegisterFrameService(s_updater);

        IsInitialized = true;
    }

    /// <summary>The package named <paramref name="packageName"/>, or none when the manager holds no such package.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> is null.</exception>
    public static AssetPackage? TryGetPackage(string packageName)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        return s_packages.GetValueOrDefault(packageName);
    }

    /// <summary>The package named <paramref name="packageName"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The manager holds no such package.</exception>
    public static AssetPackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException("The asset manager holds no package '" + packageName + "'.");

    /// <summary>Creates a new, uninitialised package named <paramref name="packageName"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> is null.</exception>
    /// <exception cref="ArgumentException">The name could leave the package folder.</exception>
    /// <exception cref="InvalidOperationException">The manager is not initialised, or holds a package of that name.</exception>
    public static AssetPackage CreatePackage(string packageName)
    {
        NameRules.ThrowIfUnsafe(packageName, nameof(packageName), "Package name");
        ThrowIfNotInitialized();
        if (s_packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException("The asset manager holds a package '" + packageName + "' already.");
        }

        var package = new AssetPackage(packageName);
        s_packages.Add(packageName, package);
        return package;
    }

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="package"/> is null.</exception>
    /// <exception cref="ArgumentException">The manager does not hold that package.</exception>
    public static void SetDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        if (!ReferenceEquals(TryGetPackage(package.PackageName), package))
        {
            throw new ArgumentException("The asset manager does not hold this package.", nameof(package));
        }

        DefaultPackage = package;
    }

    /// <summary>Removes the destroyed package named <paramref name="packageName"/>, freeing the name.</summary>
    /// <returns>Whether the manager held such a package.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The package's destruction has not completed.</exception>
    public static bool RemovePackage(string packageName)
    {
        if (TryGetPackage(packageName) is not { } package)
        {
            return false;
        }

        if (!package.IsDestroyed)
        {
            throw new InvalidOperationException("The package '" + packageName + "' must be destroyed before it is removed.");
        }

        s_packages.Remove(packageName);
        if (ReferenceEquals(DefaultPackage, package))
        {
            DefaultPackage = null;
        }

        return true;
    }

    /// <summary>
    /// Forgets every package and fails every running operation, and leaves the engine's frame
    /// services: the state of a process that never initialised the manager (tests).
    /// </summary>
    public static void Reset()
    {
        Operations.Clear("The asset manager was reset.");
        s_packages.Clear();
        DefaultPackage = null;
        s_engine?.UnregisterFrameService(s_updater);
        s_engine = null;
        IsInitialized = false;
    }

    private static void ThrowIfNotInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The asset manager is not initialised.");
        }
    }
}
