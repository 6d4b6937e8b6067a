using Player;
using Quarn;
using Scripts.Tests.Support;

namespace Scripts.Tests;

/// <summary>The player started the real way over a temporary installed application.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerRunTests
{
    [Fact]
    public void Run_GameInstalled_HandsOverAndEndsWithZero()
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        var error = new StringWriter();

        int code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 10, DataDir = app.PersistentPath }, CancellationToken.None, error);

        Assert.Equal(PlayerHost.ExitOk, code);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void Run_LauncherPackageMissing_NonZeroWithTheLaunchersReason()
    {
        using InstalledApp app = InstalledApp.With(GameCode.Sdk());
        var error = new StringWriter();

        int code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 10, DataDir = app.PersistentPath }, CancellationToken.None, error);

        Assert.Equal(HandOverReport.ExitNotStarted, code);
        Assert.Equal(
            "Player: the game was not started within 10 frames: [OnLoadCacheLauncher] GameLauncher.dll could not be loaded from the package " +
            "\"GamePackage\" of the installed application; the game is not started" + Environment.NewLine,
            error.ToString());
        // A failed run must not leave its engine behind as the current one.
        Assert.Null(Engine.Current);
    }

    [Theory]
    [InlineData(null, 4)]

    // A stored version whose cached manifest is not there costs the start one frame more.
    [InlineData("2.0.0", 5)]
    public void Run_TooFewFrames_NonZeroSayingHowManyAStartNeeds(string? resVer, int frames)
    {
        using InstalledApp app = InstalledApp.WithBothPackages();
        if (resVer is not null)
        {
            Directory.CreateDirectory(app.PersistentPath);
            File.WriteAllText(Path.Combine(app.PersistentPath, "prefs.json"), "{\"ResVer\":\"" + resVer + "\"}");
        }

        var error = new StringWriter();

        int code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = frames, DataDir = app.PersistentPath }, CancellationToken.None, error);

        Assert.Equal(HandOverReport.ExitNotStarted, code);
        Assert.Equal(
            "Player: the game was not started within " + frames + " frames: the hand-over has not happened yet; a start needs 5 frames or more (13 when it falls back to the installed manifest after a failed cached launcher)" + Environment.NewLine,
            error.ToString());
    }
}
