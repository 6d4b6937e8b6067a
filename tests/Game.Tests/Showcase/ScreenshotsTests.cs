using Game.Tests.Support;
using GameSDK.Showcase;
using Quarn;
using Quarn.Tests.Support;

namespace Game.Tests.Showcase;

[Collection(EngineCollection.Name)]
public sealed class ScreenshotsTests
{
    [Fact]
    public void Request_SurfaceWithoutScreenshots_FalseAndNothingSaved()
    {
        using var engine = new Engine(new RecordingSurface());

        Assert.False(Screenshots.Request(engine, "/tmp/never.png"));
        // Null means there is no outcome to report, which differs from false, a screenshot that
        // was tried and not saved.
        Assert.Null(Screenshots.Saved(engine));
    }

    [Fact]
    public void Request_ScreenshotSurface_AsksForThePathAndMakesItsFolder()
    {
        using var folder = new TempFolder();
        var surface = new ShootingSurface();
        using var engine = new Engine(surface);
        // The "shots" folder does not exist yet, so it can only be there afterwards if Request
        // made it.
        string path = Path.Combine(folder.Path, "shots", "a.png");

        Assert.True(Screenshots.Request(engine, path));

        Assert.Equal(path, surface.Requested);
        Assert.True(Directory.Exists(Path.Combine(folder.Path, "shots")));
        // Stands for the surface finishing its work; Saved must read the value from the surface at
        // the time of the call.
        surface.ScreenshotSaved = true;
        Assert.True(Screenshots.Saved(engine));
    }
}
