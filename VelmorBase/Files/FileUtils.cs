namespace VelmorBase;

/// <summary>
/// The game's file paths below the configuration and write roots, the file reads with their
/// fallbacks, and the directory walk, scanners and deletion.
/// </summary>
/// <remarks>Main thread only. Every path property is computed anew at each read, so it follows the build type and streaming flag in force.</remarks>
public static partial class FileUtils
{
    /// <summary>The assets' root inside the project; kept for the game code.</summary>
    public static string AssetsRootPath { get; set; } = "Assets/GameAssets/Resources";

    /// <summary>The resource root itself.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string AssetsPath => PathUtils.GetResourcePath(string.Empty);

    /// <summary>The local version file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string LocalVersionPath => PathUtils.GetConfigFilePath("/Config/LocalVersion.xml");

    /// <summary>The classes resource file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string ClassesResourcesVLSPath => PathUtils.GetConfigFilePath("/Config/ClassesResources.vls");

    /// <summary>The pool settings file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string PoolSettingsPath => PathUtils.GetConfigFilePath("/Config/PoolSettings.xml");

    /// <summary>The sound configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string SoundConfigPath => PathUtils.GetConfigFilePath("/Config/Sound.xml");

    /// <summary>The visual-effect texture configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string VFXTextrueConfigPath => PathUtils.GetConfigFilePath("/Config/VFXTextureInfo.xml");

    /// <summary>The skill configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string SkillConfigPath => PathUtils.GetConfigFilePath("/Config/SkillCfg.xml");

    /// <summary>The binary skill configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string SkillConfigBinaryPath => PathUtils.GetConfigFilePath("/Config/SkillCfgBinary.bytes");

    /// <summary>The model configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string ModelConfigPath => PathUtils.GetConfigFilePath("/Config/ModelCfg.xml");

    /// <summary>The binary model configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string ModelConfigBinaryPath => PathUtils.GetConfigFilePath("/Config/ModelCfgBinary.bytes");

    /// <summary>The binary fly-teleport configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string FlyTeleportConfigBinaryPath => PathUtils.GetConfigFilePath("/Config/FlyTeleportCfg.bytes");

    /// <summary>The character configuration file pattern; the caller fills its "{0}".</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string AllCharConfigPath => PathUtils.GetConfigFilePath("/Config/AllChar_{0}.bytes");

    /// <summary>The global configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string Config_GlobalConfigPath => PathUtils.GetConfigFilePath("/Config/Config");

    /// <summary>The image configuration file.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string ImageConfigPath => PathUtils.GetConfigFilePath("/Config/ImageConfig.bin");

    /// <summary>The map information folder.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string MapInfoDirPath => PathUtils.GetConfigFilePath("/MapInfo");

    /// <summary>The mini-map texture folder.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string MiniMapTexturePath => PathUtils.GetConfigFilePath("/Texture/Map");

    /// <summary>The game data folder, ending with "/".</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string GameDataPath => PathUtils.GetConfigFilePath("Config/GameCfg/");

    /// <summary>The log root: the write root followed by "/Log".</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string QuarnLogFile_ROOT => PathUtils.GetWritePath("/Log");

    /// <summary>The folder of a resource update being downloaded.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string UpdateTMPPath => PathUtils.GetWritePath("/UpdateTMP/StreamingAssets");

    /// <summary>The writable streaming-assets folder.</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string WritableAssetsPath => PathUtils.GetWritePath("/StreamingAssets");

    /// <summary>The writable documents folder, ending with "/".</summary>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    public static string WritablePath => PathUtils.GetWritePath("/Documents/");
}
