/*
 * Repaints the whole surface on each draw from its current size and the engine's time and frame
 * count, so it keeps no state of its own.
 */
using Quarn;

namespace Player;

/// <summary>The first scene's stand-in content: a moving ball, a frame counter and the engine's name.</summary>
public sealed class PlaceholderView : Component
{
    private static readonly EngineColor Background = new(24, 26, 33);
    private static readonly EngineColor Accent = new(90, 170, 255);

    protected override void Draw(IDrawSurface surface)
    {
        surface.Clear(Background);
        float w = surface.Width;
        float h = surface.Height;
        float t = EngineTime.Time;
        // The centre runs a sideways figure of eight every 6.28 seconds or so; at 1280 by 720 it
        // stays within x 320 to 960 and y 270 to 450.
        var center = new EngineVector2((w / 2f) + (MathF.Cos(t) * w / 4f), (h / 2f) + (MathF.Sin(t * 2f) * h / 8f));
        surface.DrawCircle(center, 24f, Accent);
        surface.DrawRectangleLines(new EngineRect(16, 16, w - 32, h - 32), 2f, EngineColor.White);
        surface.DrawText(EngineApp.EngineVersion, new EngineVector2(32, 32), 28, EngineColor.White);
        surface.DrawText("frame " + EngineTime.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), new EngineVector2(32, 68), 20, Accent);
    }
}
