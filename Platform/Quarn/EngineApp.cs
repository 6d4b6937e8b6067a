namespace Quarn;

/// <summary>
/// The application's folders and facts as the engine reports them. Defaults describe the
/// installed application as the running program's own folder; each value can be overridden
/// (the player's command line, tests).
/// </summary>
public static class EngineApp
{
    private const string DefaultProductName = "Velmor";

    private static string? s_dataPath;
    private static string? s_streamingAssetsPath;
    private static string? s_persistentDataPath;
    private static string? s_temporaryCachePath;

    /// <summary>The product name; also the name of the per-user folders.</summary>
    public static string ProductName { get; set; } = DefaultProductName;

    /// <summary>The installed application's data folder (the program's folder by default).</summary>
    public static string DataPath
    {
        get => s_dataPath ?? TrimEnd(AppContext.BaseDirectory);
        set => s_dataPath = value;
    }

    /// <summary>The installed application's streaming-assets folder ("StreamingAssets" in the data folder by default).</summary>
    public static string StreamingAssetsPath
    {
        get => s_streamingAssetsPath ?? DataPath + "/StreamingAssets";
        set => s_streamingAssetsPath = value;
    }

    /// <summary>The persistent writable folder (the per-user data folder under the product name by default).</summary>
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ?? UserDataRoot() + "/" + ProductName;
        set => s_persistentDataPath = value;
    }

    /// <summary>The temporary cache folder (the system's temporary folder under the product name by default).</summary>
    public static string TemporaryCachePath
    {
        get => s_temporaryCachePath ?? TrimEnd(Path.GetTempPath()) + "/" + ProductName;
        set => s_temporaryCachePath = value;
    }

    /// <summary>The application's absolute URL; empty for an installed desktop program.</summary>
    public static string AbsoluteUrl { get; set; } = string.Empty;

    /// <summary>The application's version.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The name of the installer that installed the application; empty when unknown.</summary>
    public static string InstallerName { get; set; } = string.Empty;

    /// <summary>The engine's version.</summary>
    public static string EngineVersion { get; set; } = "Quarn 1.0";

    /// <summary>Puts every folder and fact back to its default.</summary>
    public static void Reset()
    {
        s_dataPath = null;
        s_streamingAssetsPath = null;
        s_persistentDataPath = null;
        s_temporaryCachePath = null;
        ProductName = DefaultProductName;
        AbsoluteUrl = string.Empty;
        Version = "1.0.0";
        InstallerName = string.Empty;
        EngineVersion = "Quarn 1.0";
    }

    private static string UserDataRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return TrimEnd(xdg);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return TrimEnd(home) + "/.local/share";
    }

    private static string TrimEnd(string path) =>
        path.Length > 1 ? path.TrimEnd('/', '\\') : path;
}
