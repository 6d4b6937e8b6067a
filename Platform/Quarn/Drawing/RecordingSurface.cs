namespace Quarn;

/// <summary>A drawing surface that records the calls of each frame; used headless and in tests.</summary>
public sealed class RecordingSurface : IDrawSurface
{
    /// <summary>
    /// Calls made before BeginFrame land here too and are dropped when it replaces the list.
    /// </summary>
    private List<DrawCommand> _current = [];

    /// <summary>Creates a surface of the given size.</summary>
    public RecordingSurface(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    /// <inheritdoc />
    public int Width { get; }

    /// <inheritdoc />
    public int Height { get; }

    /// <summary>The calls of the last ended frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame { get; private set; } = [];

    /// <summary>The number of frames ended.</summary>
    public int FramesDrawn { get; private set; }

    /// <inheritdoc />
    public void BeginFrame() => _current = [];

    /// <inheritdoc />
    public void EndFrame()
    {
        // The list itself is handed over, not a copy, so the next line must assign a new list:
        // clearing this one would empty the published frame.
        LastFrame = _current;
        _current = [];
        FramesDrawn++;
    }

    /// <inheritdoc />
    public void Clear(EngineColor color) => Add(DrawCommandKind.Clear, color, []);

    /// <inheritdoc />
    public void DrawRectangle(EngineRect rect, EngineColor color) =>
        Add(DrawCommandKind.Rectangle, color, Corners(rect));

    /// <inheritdoc />
    public void DrawRectangleLines(EngineRect rect, float thickness, EngineColor color) =>
        Add(DrawCommandKind.RectangleLines, color, Corners(rect), thickness);

    /// <inheritdoc />
    public void DrawCircle(EngineVector2 center, float radius, EngineColor color) =>
        Add(DrawCommandKind.Circle, color, [center], radius);

    /// <inheritdoc />
    public void DrawCircleLines(EngineVector2 center, float radius, EngineColor color) =>
        Add(DrawCommandKind.CircleLines, color, [center], radius);

    /// <inheritdoc />
    public void DrawLine(EngineVector2 from, EngineVector2 to, float thickness, EngineColor color) =>
        Add(DrawCommandKind.Line, color, [from, to], thickness);

    /// <inheritdoc />
    public void DrawPolygonLines(ReadOnlySpan<EngineVector2> points, EngineColor color) =>
        Add(DrawCommandKind.PolygonLines, color, points.ToArray());

    /// <inheritdoc />
    /// <remarks>Nothing is drawn here, so the width is an estimate: each character three fifths of the font size.</remarks>
    public int MeasureText(string text, int fontSize) =>
        (int)MathF.Ceiling((text ?? string.Empty).EnumerateRunes().Count() * fontSize * 0.6f);

    /// <inheritdoc />
    public void DrawText(string text, EngineVector2 position, int fontSize, EngineColor color) =>
        Add(DrawCommandKind.Text, color, [position], fontSize, text ?? string.Empty);

    /// <summary>
    /// Turns position and size into two opposite corners: x 10, y 20, width 30, height 40 gives
    /// (10, 20) and (40, 60).
    /// </summary>
    private static EngineVector2[] Corners(EngineRect r) =>
        [new(r.x, r.y), new(r.x + r.width, r.y + r.height)];

    /// <summary>
    /// Keeps the points array as given, so callers pass a freshly made one.
    /// </summary>
    private void Add(DrawCommandKind kind, EngineColor color, EngineVector2[] points, float size = 0f, string? text = null) =>
        _current.Add(new DrawCommand(kind, color, points, size, text));
}
