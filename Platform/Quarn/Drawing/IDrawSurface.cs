namespace Quarn;

/// <summary>The engine's drawing surface for the game: immediate-mode shapes and text in pixels.</summary>
public interface IDrawSurface
{
    /// <summary>Width of the surface in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the surface in pixels.</summary>
    int Height { get; }

    /// <summary>Begins a frame's drawing.</summary>
    void BeginFrame();

    /// <summary>Ends a frame's drawing and presents it.</summary>
    void EndFrame();

    /// <summary>Fills the whole surface.</summary>
    void Clear(EngineColor color);

    /// <summary>Fills a rectangle.</summary>
    void DrawRectangle(EngineRect rect, EngineColor color);

    /// <summary>Draws a rectangle's outline.</summary>
    void DrawRectangleLines(EngineRect rect, float thickness, EngineColor color);

    /// <summary>Fills a circle.</summary>
    void DrawCircle(EngineVector2 center, float radius, EngineColor color);

    /// <summary>Draws a circle's outline.</summary>
    void DrawCircleLines(EngineVector2 center, float radius, EngineColor color);

    /// <summary>Draws a line.</summary>
    void DrawLine(EngineVector2 from, EngineVector2 to, float thickness, EngineColor color);

    /// <summary>Draws a closed polygon's outline through the points in order.</summary>
    void DrawPolygonLines(ReadOnlySpan<EngineVector2> points, EngineColor color);

    /// <summary>The width in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    int MeasureText(string text, int fontSize);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, EngineVector2 position, int fontSize, EngineColor color);
}
