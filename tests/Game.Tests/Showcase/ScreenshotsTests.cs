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
        Assert.Null(Screenshots.Saved(engine));
    }

    [Fact]
    public void Request_ScreenshotSurface_AsksForThePathAndMakesItsFolder()
    {
        using var folder = new TempFolder();
        var surface = new ShootingSurface();
        using var engine = new Engine(surface);
        string path = Path.Combine(folder.Path, "shots", "a.png");

        Assert.True(Screenshots.Request(engine, path));

        Assert.Equal(path, surface.Requested);
        Assert.True(Directory.Exists(Path.Combine(folder.Path, "shots")));
        surface.ScreenshotSaved = true;
        Assert.True(Screenshots.Saved(engine));
    }

    private sealed class ShootingSurface : IDrawSurface, IScreenshotSurface
    {
        private readonly RecordingSurface _inner = new();

        public string? Requested { get; private set; }

        public bool? ScreenshotSaved { get; set; }

        public int Width => _inner.Width;

        public int Height => _inner.Height;

        public void RequestScreenshot(string path) => Requested = path;

        public void BeginFrame() => _inner.BeginFrame();

        public void EndFrame() => _inner.EndFrame();

        public void Clear(EngineColor color) => _inner.Clear(color);

        public void DrawRectangle(EngineRect rect, EngineColor color) => _inner.DrawRectangle(rect, color);

        public void DrawRectangleLines(EngineRect rect, float thickness, EngineColor color) => _inner.DrawRectangleLines(rect, thickness, color);

        public void DrawCircle(EngineVector2 center, float radius, EngineColor color) => _inner.DrawCircle(center, radius, color);

        public void DrawCircleLines(EngineVector2 center, float radius, EngineColor color) => _inner.DrawCircleLines(center, radius, color);

        public void DrawLine(EngineVector2 from, EngineVector2 to, float thickness, EngineColor color) => _inner.DrawLine(from, to, thickness, color);

        public void DrawPolygonLines(ReadOnlySpan<EngineVector2> points, EngineColor color) => _inner.DrawPolygonLines(points, color);

        public int MeasureText(string text, int fontSize) => _inner.MeasureText(text, fontSize);

        public void DrawText(string text, EngineVector2 position, int fontSize, EngineColor color) => _inner.DrawText(text, position, fontSize, color);
    }
}
