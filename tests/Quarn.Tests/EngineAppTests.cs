/*
 * Checks where the engine says its folders are: defaults from the program's folder and
 * XDG_DATA_HOME, values set by hand, and the return to the defaults on Reset. Both the engine
 * settings and the environment variable are process-wide, so the constructor starts from reset
 * settings and Dispose restores the variable before resetting them again.
 */
using Quarn.Tests.Support;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineAppTests : IDisposable
{
    /// <summary>
    /// Null when the variable was not set; setting it back to null removes it again.
    /// </summary>
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public EngineAppTests() => EngineApp.Reset();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        EngineApp.Reset();
    }

    [Fact]
    public void Defaults_InstalledApplicationIsTheProgramsFolder()
    {
        // BaseDirectory ends with a separator, which has to go before the paths are compared.
        string baseDir = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

        Assert.Equal(baseDir, EngineApp.DataPath);
        Assert.Equal(baseDir + "/StreamingAssets", EngineApp.StreamingAssetsPath);
        Assert.Equal(baseDir + "/Resources", EngineResources.Root);
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetTempPath()) + "/Velmor", EngineApp.TemporaryCachePath);
        Assert.Equal("Velmor", EngineApp.ProductName);
        Assert.Equal(string.Empty, EngineApp.AbsoluteUrl);
        Assert.False(string.IsNullOrEmpty(EngineApp.Version));
        Assert.False(string.IsNullOrEmpty(EngineApp.EngineVersion));
    }

    [Fact]
    public void PersistentDataPath_XdgDataHomeSet_IsTheProductFolderInIt()
    {
        using var folder = new TempFolder();
        // The added slash must not be doubled: the expected path has a single one before the
        // product name.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path + "/");

        Assert.Equal(folder.Path + "/Velmor", EngineApp.PersistentDataPath);
    }

    /// <summary>
    /// A relative value counts as unset and is not resolved against the current directory; all
    /// three cases end up under the home folder.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void PersistentDataPath_XdgDataHomeUnsetOrRelative_IsUnderLocalShare(string? xdg)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        Assert.Equal(Path.TrimEndingDirectorySeparator(home) + "/.local/share/Velmor", EngineApp.PersistentDataPath);
    }

    [Fact]
    public void PersistentDataPath_ProductNameChanged_FollowsIt()
    {
        using var folder = new TempFolder();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
        EngineApp.ProductName = "Other";

        Assert.Equal(folder.Path + "/Other", EngineApp.PersistentDataPath);
    }

    [Fact]
    public void Overrides_EachValue_ReportedUntilReset()
    {
        // Setting DataPath alone also moves the two folders derived from it, as the next checks on
        // StreamingAssets and Resources show.
        EngineApp.DataPath = "/opt/game";
        EngineApp.PersistentDataPath = "/data/p";
        EngineApp.TemporaryCachePath = "/data/t";
        EngineApp.Version = "2.3.4";
        EngineApp.InstallerName = "store";
        EngineApp.AbsoluteUrl = "file:///opt/game";

        Assert.Equal("/opt/game/StreamingAssets", EngineApp.StreamingAssetsPath);
        Assert.Equal("/opt/game/Resources", EngineResources.Root);
        Assert.Equal("/data/p", EngineApp.PersistentDataPath);
        Assert.Equal("/data/t", EngineApp.TemporaryCachePath);
        Assert.Equal("2.3.4", EngineApp.Version);
        Assert.Equal("store", EngineApp.InstallerName);

        // A value set directly wins over the one derived from DataPath.
        EngineApp.StreamingAssetsPath = "/elsewhere";
        Assert.Equal("/elsewhere", EngineApp.StreamingAssetsPath);

        EngineApp.Reset();
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), EngineApp.DataPath);
        Assert.Equal(string.Empty, EngineApp.InstallerName);
        // The default depends on the machine's environment, so the test only checks that the
        // override is gone.
        Assert.NotEqual("/data/p", EngineApp.PersistentDataPath);
    }
}
