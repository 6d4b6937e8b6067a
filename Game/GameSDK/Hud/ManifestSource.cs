using Dorvane;
using Quarn;

namespace GameSDK.Hud;

/// <summary>
/// What the game can learn about the manifest the launcher made active. The launcher tells only its
/// own log whether it used the cached manifest, so the game looks at the asset package itself: the
/// cached manifest is in use when the stored resource version names a manifest file in the cache and
/// the active manifest carries that version.
/// </summary>
public static class ManifestSource
{
    private const string ResVerKey = "ResVer";

    /// <summary>A short text for the heads-up panel: "cached (v)", "built-in (v)", or why it is not known.</summary>
    public static string Describe()
    {
        AssetPackage? package = AssetManager.IsInitialized ? AssetManager.DefaultPackage : null;
        HostPlayMode? host = package?.PlayMode;
        PackageManifest? manifest = host?.ActiveManifest;
        if (host is null || manifest is null)
        {
            return "unknown (no active package)";
        }

        return (UsesCache(host, manifest) ? "cached (" : "built-in (") + manifest.PackageVersion + ")";
    }

    private static bool UsesCache(HostPlayMode host, PackageManifest manifest)
    {
        string resVer = EnginePrefs.GetString(ResVerKey, string.Empty);
        if (resVer.Length == 0 || manifest.PackageVersion != resVer)
        {
            return false;
        }

        try
        {
            return File.Exists(host.CacheFileSystem.GetCachedPackageManifestFilePath(resVer));
        }
        catch (ArgumentException)
        {
            // A stored version the cache refuses as a file name names no cached manifest.
            return false;
        }
    }
}
