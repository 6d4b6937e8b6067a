using Game.Tests.Support;
using Quarn;
using Quarn.Tests.Support;
using Quarn.Window;
using Quarn.Window.Tests.Support;

namespace Game.Tests;

/// <summary>The scene in a real window (a virtual screen in CI): the player's screenshot shows the sky and the arena.</summary>
public class WindowScreenshotTests
{
    [SkippableFact]
    public void WindowRun_Screenshot_ShowsSkyAndArena()
    {
        DisplayProbeResult display = DisplayProbe.Probe();
        Skip.IfNot(display.Usable, "No display for a window: " + display.Reason + " (run under xvfb-run -a)");
        using var data = new TempFolder();
        string shot = data.File("scene.png");
        PlayerResult run = PlayerProcess.Run("--frames", "90", "--data-dir", data.Path, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);

        PngImage image = PngImage.Read(shot);
        Assert.True(image.Pixels().Distinct().Count() >= 5, "the screenshot is nearly one colour");

        // The sky band's colour is one of the phases', and the floor shows below it.
        EngineColor sky = image[image.Width / 2, 4];
        Assert.Contains(sky, SkyColors);
        int floorPixels = 0;
        for (int y = image.Height / 2; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width * 2 / 3; x += 4)
            {
                floorPixels += image[x, y] == Floor ? 1 : 0;
            }
        }

        Assert.True(floorPixels > 500, "floor pixels: " + floorPixels);
    }

    private static readonly EngineColor Floor = new(44, 58, 52);

    private static readonly EngineColor[] SkyColors =
    [
        new(236, 160, 120),
        new(96, 168, 236),
        new(150, 86, 130),
        new(18, 24, 58),
    ];
}
