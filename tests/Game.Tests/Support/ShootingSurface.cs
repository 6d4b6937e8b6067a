using Quarn;
using Quarn.Tests.Support;

namespace Game.Tests.Support;

/// <summary>A recording surface that takes screenshots as the window does: a request is answered at the end of the frame drawn next.</summary>
public sealed class ShootingSurface : IDrawSurface, IScreenshotSurface
{
    private bool _asked;

    public RecordingSurface Recording { get; } = new();

    /// <summary>The path of the last request.</summary>
    public string? Requested { get; private set; }

    /// <summary>What the next frame's screenshot gives.</summary>
    public bool SaveSucceeds { get; set; } = true;

    public bool? ScreenshotSaved { get; set; }

    public int Width => Recording.Width;

    public int Height => Recording.Height;

    public void RequestScreenshot(string path)
    {
        Requested = path;
        ScreenshotSaved = null;
        _asked = true;
    }

    public void BeginFrame() => Recording.BeginFrame();

    public void EndFrame()
    {
        Recording.EndFrame();
        if (_asked)
        {
            _asked = false;
            ScreenshotSaved = SaveSucceeds;
        }
    }

    public void Clear(EngineColor color) => Recording.Clear(color);

    public void DrawRectangle(EngineRect rect, EngineColor color) => Recording.DrawRectangle(rect, color);

    public void DrawRectangleLines(EngineRect rect, float thickness, EngineColor color) => Recording.DrawRectangleLines(rect, thickness, color);

    public void DrawCircle(EngineVector2 center, float radius, EngineColor color) => Recording.DrawCircle(center, radius, color);

    public void DrawCircleLines(EngineVector2 center, float radius, EngineColor color) => Recording.DrawCircleLines(center, radius, color);

    public void DrawLine(EngineVector2 from, EngineVector2 to, float thickness, EngineColor color) => Recording.DrawLine(from, to, thickness, color);

    public void DrawPolygonLines(ReadOnlySpan<EngineVector2> points, EngineColor color) => Recording.DrawPolygonLines(points, color);

    public int MeasureText(string text, int fontSize) => Recording.MeasureText(text, fontSize);

    public void DrawText(string text, EngineVector2 position, int fontSize, EngineColor color) => Recording.DrawText(text, position, fontSize, color);
}
