/*
 * Checks the path properties of FileUtils against the root folders that PathUtils.Initialize puts
 * in force. That state is static, so tests whose result depends on the platform or streaming flag
 * initialise it first, and the collection attribute keeps them from running in parallel with
 * others of the same collection. The sandbox declared here supplies the root folders, and the read
 * and tree tests of this partial class use it too.
 */
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Files;

[Collection(EngineCollection.Name)]
public sealed partial class FileUtilsTests : IDisposable
{
    private const string R = "/StreamingAssets/Assets/GameAssets/Resources";
    /// <summary>
    /// xUnit creates the class per test case, so each case gets its own sandbox and Dispose ends it
    /// afterwards.
    /// </summary>
    private readonly PathSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Pairs a property name with what must follow the resource root. The "{0}" in the AllChar path
    /// is expected literally: the property returns a format string that its caller fills in.
    /// </summary>
    public static TheoryData<string, string> ConfigPaths => new()
    {
        { nameof(FileUtils.LocalVersionPath), "/Config/LocalVersion.xml" },
        { nameof(FileUtils.ClassesResourcesVLSPath), "/Config/ClassesResources.vls" },
        { nameof(FileUtils.PoolSettingsPath), "/Config/PoolSettings.xml" },
        { nameof(FileUtils.SoundConfigPath), "/Config/Sound.xml" },
        { nameof(FileUtils.VFXTextrueConfigPath), "/Config/VFXTextureInfo.xml" },
        { nameof(FileUtils.SkillConfigPath), "/Config/SkillCfg.xml" },
        { nameof(FileUtils.SkillConfigBinaryPath), "/Config/SkillCfgBinary.bytes" },
        { nameof(FileUtils.ModelConfigPath), "/Config/ModelCfg.xml" },
        { nameof(FileUtils.ModelConfigBinaryPath), "/Config/ModelCfgBinary.bytes" },
        { nameof(FileUtils.FlyTeleportConfigBinaryPath), "/Config/FlyTeleportCfg.bytes" },
        { nameof(FileUtils.AllCharConfigPath), "/Config/AllChar_{0}.bytes" },
        { nameof(FileUtils.Config_GlobalConfigPath), "/Config/Config" },
        { nameof(FileUtils.ImageConfigPath), "/Config/ImageConfig.bin" },
        { nameof(FileUtils.MapInfoDirPath), "/MapInfo" },
        { nameof(FileUtils.MiniMapTexturePath), "/Texture/Map" },
        { nameof(FileUtils.GameDataPath), "/Config/GameCfg/" },
    };

    public static TheoryData<string, string> WritePaths => new()
    {
        { nameof(FileUtils.QuarnLogFile_ROOT), "/Log" },
        { nameof(FileUtils.UpdateTMPPath), "/UpdateTMP/StreamingAssets" },
        { nameof(FileUtils.WritableAssetsPath), "/StreamingAssets" },
        { nameof(FileUtils.WritablePath), "/Documents/" },
    };

    [Theory]
    [MemberData(nameof(ConfigPaths))]
    public void ConfigPathProperty_Android_IsBelowTheConfigRoot(string property, string suffix)
    {
        PathUtils.Initialize(false, 2);

        Assert.Equal(_box.PersistentPath + R + suffix, Read(property));
    }

    [Theory]
    [MemberData(nameof(WritePaths))]
    public void WritePathProperty_FollowsTheWriteRootInForce(string property, string suffix)
    {
        // Initialising twice in one test shows that the properties follow the current root and do
        // not keep the first answer: the same suffix moves from the stream folder to the data
        // folder.
        PathUtils.Initialize(false, 0);
        Assert.Equal(_box.StreamPath + suffix, Read(property));

        PathUtils.Initialize(false, 3);
        Assert.Equal(_box.DataPath + suffix, Read(property));
    }

    [Fact]
    public void AssetsPath_IsTheResourceRoot()
    {
        PathUtils.Initialize(false, 1);
        Assert.Equal("", FileUtils.AssetsPath);

        PathUtils.Initialize(true, 1);
        Assert.Equal(_box.StreamPath + R, FileUtils.AssetsPath);
    }

    [Fact]
    public void GameDataPath_EditorWithoutStreaming_IsTheRelativeConfigRootWithTheFolder()
    {
        PathUtils.Initialize(false, 0);

        Assert.Equal("Assets/GameAssets/Resources/Config/GameCfg/", FileUtils.GameDataPath);
    }

    [Fact]
    public void AssetsRootPath_StartsAsTheProjectResourceFolder()
    {
        Assert.Equal("Assets/GameAssets/Resources", FileUtils.AssetsRootPath);
    }

    /// <summary>
    /// Reads a static property by name so that a table can drive the theories. A name without a
    /// public property gives null here and fails with a NullReferenceException.
    /// </summary>
    private static string Read(string property) =>
        (string)typeof(FileUtils).GetProperty(property)!.GetValue(null)!;
}
