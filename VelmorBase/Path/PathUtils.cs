using Quarn;

namespace VelmorBase;

/// <summary>
/// The path model: the build type and the one path provider in use, the joins of relative paths
/// to its roots, the in-application test the game code registers, the transferred-assets mark
/// and two update flags.
/// </summary>
/// <remarks>Main thread only; the static state has no lock.</remarks>
public class PathUtils
{
    /// <summary>The key of the transferred-assets mark in the engine's key-value store.</summary>
    public const string AssetsTransed_TAG = "AssetsTransed";

    private static int _isBuildType;
    private static MyFunc<string, bool>? _isExistInAppFunc;
    private static IPathProvider? _provider;
    private static bool _enableUpdateBaseRes;
    private static bool _canUpdateToNextBaseRes;

    // Until the game code picks its build, the editor layout without streaming is in force.
    static PathUtils()
    {
        Initialize(false, 0);
    }

    /// <summary>Stores the build type and puts a new provider for it, with the streaming flag given, in use.</summary>
    /// <param name="isStream">Whether the streaming layout is in use.</param>
    /// <param name="buildType">0 editor, 1 iOS, 2 Android, 3 Windows.</param>
    /// <exception cref="MissingProviderException"><paramref name="buildType"/> is outside 0 to 3; the value stays stored and no provider is in use.</exception>
    public static void Initialize(bool isStream, int buildType)
    {
        _isBuildType = buildType;
        _provider = PathProviderFactory.CreateProvider(buildType);
        Provider.IsStream = isStream;
    }

    /// <summary>Puts the iOS provider with streaming on in use.</summary>
    public static void ForceUseTransPath() => Initialize(true, 1);

    /// <summary>Whether the provider in use has streaming on.</summary>
    /// <returns>The provider's streaming flag.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static bool IsStreaming() => Provider.IsStream;

    /// <summary>The build type last passed to <see cref="Initialize"/>.</summary>
    /// <returns>The build type.</returns>
    public static int GetBuildType() => _isBuildType;

    /// <summary>Joins a relative path to the streaming root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetStreamingRootPath(string relativePath) => Join(Provider.StreamingRootPath, relativePath);

    /// <summary>Joins a relative path to the resource root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetResourcePath(string relativePath) => Join(Provider.ResourceRootPath, relativePath);

    /// <summary>Joins a relative path to the configuration root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetConfigFilePath(string relativePath) => Join(Provider.ConfigRootPath, relativePath);

    /// <summary>Joins a relative path to the write root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetWritePath(string relativePath) => Join(Provider.WriteRootPath, relativePath);

    /// <summary>Joins a relative path to the package root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetPackageRootPath(string relativePath) => Join(Provider.PackageRootPath, relativePath);

    /// <summary>Joins a relative path to the release-resource root.</summary>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetReleaseResPath(string relativePath) => Join(Provider.ReleaseResRootPath, relativePath);

    /// <summary>The release-resource root of the provider in use.</summary>
    /// <returns>The root.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string GetReleaseResRootPath() => Provider.ReleaseResRootPath;

    /// <summary>The path with every occurrence of the configuration root followed by "/" removed.</summary>
    /// <param name="fullPath">The path.</param>
    /// <returns>The shortened path; unchanged when the root does not occur in it.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="fullPath"/> is null.</exception>
    public static string GetConfigResouceFilePath(string fullPath)
    {
        string root = Provider.ConfigRootPath;
        ArgumentNullException.ThrowIfNull(fullPath);
        return fullPath.Replace(root + "/", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>
    /// The copy of a file below the release-resource root when the path lies in the engine's
    /// streaming-assets folder and that copy exists; otherwise the path unchanged.
    /// </summary>
    /// <param name="configFilePath">The path.</param>
    /// <returns>The path to use.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="configFilePath"/> is null.</exception>
    public static string GetFixedPath(string configFilePath)
    {
        IPathProvider provider = Provider;
        ArgumentNullException.ThrowIfNull(configFilePath);
        string stream = provider.AppStreamPath;

        // An empty streaming folder would "occur" everywhere; no path lies in it.
        if (stream.Length == 0 || !configFilePath.Contains(stream, StringComparison.Ordinal))
        {
            return configFilePath;
        }

        string candidate = configFilePath.Replace(stream, provider.ReleaseResRootPath, StringComparison.Ordinal);
        return File.Exists(candidate) ? candidate : configFilePath;
    }

    /// <summary>Registers the test of whether a relative path lies inside the installed application, replacing any earlier one.</summary>
    /// <param name="func">The test; none removes it.</param>
    public static void RegisterInExistInAppFunc(MyFunc<string, bool>? func) => _isExistInAppFunc = func;

    /// <summary>Whether the registered test places the relative path inside the installed application.</summary>
    /// <param name="relativePath">The relative path.</param>
    /// <returns>The test's answer; false when none is registered.</returns>
    public static bool IsExistInApp(string relativePath) => _isExistInAppFunc is not null && _isExistInAppFunc(relativePath);

    /// <summary>The summary of the provider in use.</summary>
    /// <returns>The provider's summary text.</returns>
    /// <exception cref="MissingProviderException">No provider is in use.</exception>
    public static string Infomation() => Provider.Print();

    /// <summary>Whether the transferred-assets mark is set in the engine's key-value store.</summary>
    /// <returns>True when the store holds 1 under the mark's key.</returns>
    public static bool IsTransedResource() => EnginePrefs.GetInt(AssetsTransed_TAG, 0) == 1;

    /// <summary>Sets the transferred-assets mark in the engine's key-value store.</summary>
    public static void SetTransedResource() => EnginePrefs.SetInt(AssetsTransed_TAG, 1);

    /// <summary>Whether updating the base resources is enabled.</summary>
    /// <returns>The flag.</returns>
    public static bool EnabelUpdateRes() => _enableUpdateBaseRes;

    /// <summary>Enables or disables updating the base resources.</summary>
    /// <param name="enabel">The new flag.</param>
    public static void SetEnabelUpdateRes(bool enabel) => _enableUpdateBaseRes = enabel;

    /// <summary>Whether the base resources may be updated to the next version.</summary>
    /// <returns>The flag.</returns>
    public static bool CanUpdateToNextRes() => _canUpdateToNextBaseRes;

    /// <summary>Sets whether the base resources may be updated to the next version.</summary>
    /// <param name="can">The new flag.</param>
    public static void SetCanUpdateTo(bool can) => _canUpdateToNextBaseRes = can;

    private static IPathProvider Provider => _provider ?? throw new MissingProviderException();

    private static string Join(string root, string relativePath) => Provider.CombinePath(root, relativePath);
}
