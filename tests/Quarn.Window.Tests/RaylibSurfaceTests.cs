using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibSurfaceTests(WindowFixture fixture) : IDisposable
{
    private static readonly EngineColor Background = new(20, 24, 32);
    private static readonly EngineColor Red = new(230, 40, 50);
    private static readonly EngineColor Green = new(30, 200, 60);
    private static readonly EngineColor Blue = new(40, 90, 240);
    private static readonly EngineColor Yellow = new(250, 220, 20);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void EndFrame_ScreenshotRequested_SavesTheDrawnFrameAsPng()
    {
        PngImage image = WindowFrame.Capture(fixture, _folder, s =>
        {
            s.Clear(Background);
            s.DrawRectangle(new EngineRect(20, 20, 60, 40), Red);
            s.DrawCircle(new EngineVector2(200, 150), 30, Green);
            s.DrawText("Quarn", new EngineVector2(100, 20), 20, EngineColor.White);
        });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (image.Width, image.Height));
        Assert.True(image.Pixels().Distinct().Count() > 3, "the screenshot is a single colour");

        // The image's first row is the top of the window.
        Assert.Equal(Red, image[21, 21]);
        Assert.Equal(Red, image[78, 58]);
        Assert.Equal(Background, image[19, 19]);
        Assert.Equal(Background, image[81, 61]);
        Assert.Equal(Green, image[200, 150]);
        Assert.Equal(Background, image[300, 220]);
        Assert.Contains(image.Pixels(), p => p == EngineColor.White);
    }

    [SkippableFact]
    public void Outlines_DrawnWhereAskedAndNotInside()
    {
        PngImage image = WindowFrame.Capture(fixture, _folder, s =>
        {
            s.Clear(Background);
            s.DrawRectangleLines(new EngineRect(100, 40, 100, 60), 4, Red);
            s.DrawLine(new EngineVector2(10, 200), new EngineVector2(310, 200), 4, Green);
            s.DrawCircleLines(new EngineVector2(60, 140), 30, Blue);
            s.DrawPolygonLines([new EngineVector2(230, 120), new EngineVector2(290, 120), new EngineVector2(260, 170)], Yellow);
        });

        Assert.Equal(Red, image[101, 70]);
        Assert.Equal(Red, image[150, 98]);
        Assert.Equal(Background, image[150, 70]);
        Assert.Equal(Green, image[160, 200]);
        Assert.True(image.Near(60, 110, Blue), "circle outline missing");
        Assert.Equal(Background, image[60, 140]);
        Assert.True(image.Near(260, 120, Yellow), "polygon's first edge missing");
        Assert.True(image.Near(245, 145, Yellow), "polygon's closing edge missing");
        Assert.Equal(Background, image[260, 135]);
    }

    [SkippableFact]
    public void OnScreenMessage_DrawnOverTheSceneAtTheBottom()
    {
        PngImage image = WindowFrame.Capture(fixture, _folder, s => s.Clear(EngineColor.White), "资源更新失败 update failed");

        Assert.Equal(EngineColor.White, image[5, 5]);
        EngineColor band = image[2, WindowFixture.Height - 2];
        Assert.True(band.r < 100 && band.g < 100 && band.b < 100, $"no dark band under the message: {band}");
        Assert.Contains(
            Enumerable.Range(0, WindowFixture.Width).SelectMany(x => Enumerable.Range(WindowFixture.Height - 48, 48).Select(y => image[x, y])),
            p => p.r > 150 && p.g < 100);
    }

    [SkippableFact]
    public void RequestScreenshot_FolderMissing_ReportedAsNotSaved()
    {
        string path = Path.Combine(_folder.Path, "missing", "shot.png");

        bool? saved = WindowFrame.Present(fixture, screenshot: path);

        Assert.False(saved);
        Assert.False(File.Exists(path));
    }

    [SkippableFact]
    public void EndFrame_AfterAScreenshot_NextFrameSavesNoOther()
    {
        WindowFrame.Capture(fixture, _folder, s => s.Clear(Background));
        string path = _folder.File("frame.png");
        File.Delete(path);
        bool? saved = WindowFrame.Present(fixture);

        Assert.True(saved);
        Assert.False(File.Exists(path));
    }

    [SkippableFact]
    public void Size_IsTheWindowSize()
    {
        RaylibWindow window = fixture.Require();

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), fixture.Thread.Run(() => (window.Surface.Width, window.Surface.Height)));
    }

    [SkippableFact]
    public void RequestScreenshot_NoPath_Throws()
    {
        RaylibWindow window = fixture.Require();

        Assert.Throws<ArgumentException>(() => window.Surface.RequestScreenshot(string.Empty));
    }
}
