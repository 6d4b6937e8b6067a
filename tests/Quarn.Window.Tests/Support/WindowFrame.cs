using Quarn.Tests.Support;

namespace Quarn.Window.Tests.Support;

/// <summary>Draws one engine frame in the test window and hands back its screenshot.</summary>
public static class WindowFrame
{
    public static PngImage Capture(WindowFixture fixture, TempFolder folder, Action<IDrawSurface> draw, string? message = null)
    {
        RaylibWindow window = fixture.Require();
        string path = folder.File("frame.png");
        bool? saved = fixture.Thread.Run(() =>
        {
            TextWriter? console = EngineLog.ConsoleWriter;
            EngineLog.ConsoleWriter = null;
            EnginePrefs.Store = new KeyValueStore(folder.File("prefs.json"));
            try
            {
                using var engine = new Engine(window.Surface) { OnScreenMessage = message };
                engine.CreateSceneObject("scene").AddComponent<DrawAction>().Drawing = draw;
                window.Surface.RequestScreenshot(path);
                engine.Tick(1f / 60);
                return window.Surface.ScreenshotSaved;
            }
            finally
            {
                EnginePrefs.Reset();
                EngineTime.Reset();
                EngineLog.ConsoleWriter = console;
            }
        });

        Assert.True(saved, "the screenshot was not saved");
        return PngImage.Read(path);
    }

    /// <summary>Presents one empty frame straight on the surface, without an engine, and tells whether a screenshot was saved.</summary>
    public static bool? Present(WindowFixture fixture, string? screenshot = null)
    {
        RaylibWindow window = fixture.Require();
        return fixture.Thread.Run(() =>
        {
            if (screenshot is not null)
            {
                window.Surface.RequestScreenshot(screenshot);
            }

            window.Surface.BeginFrame();
            window.Surface.Clear(EngineColor.Black);
            window.Surface.EndFrame();
            return window.Surface.ScreenshotSaved;
        });
    }

    /// <summary>Whether a pixel within one pixel of (x, y) has <paramref name="color"/>: thin lines may land on either side.</summary>
    public static bool Near(this PngImage image, int x, int y, EngineColor color)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (image[x + dx, y + dy] == color)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public sealed class DrawAction : Component
    {
        public Action<IDrawSurface>? Drawing { get; set; }

        protected override void Draw(IDrawSurface surface) => Drawing?.Invoke(surface);
    }
}
