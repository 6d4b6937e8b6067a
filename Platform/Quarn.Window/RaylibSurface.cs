using System.Numerics;
using Raylib_cs;

namespace Quarn.Window;

/// <summary>The engine's drawing surface on a native window: each frame is drawn and presented through Raylib.</summary>
public sealed class RaylibSurface : IDrawSurface, IScreenshotSurface
{
    // The font's own advances already space its glyphs; only the default font's pixel glyphs need the library's extra space.
    private const float TextSpacing = 0;

    private readonly RaylibWindow _window;
    private readonly TextFont _textFont = new(TextFont.FindOnMachine);
    private string? _screenshotPath;

    internal RaylibSurface(RaylibWindow window) => _window = window;

    /// <inheritdoc />
    public int Width => Raylib.GetScreenWidth();

    /// <inheritdoc />
    public int Height => Raylib.GetScreenHeight();

    /// <inheritdoc />
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Asks for the next frame to be saved as an image at <paramref name="path"/> (made absolute; PNG by its extension).</summary>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = Path.GetFullPath(path);
        ScreenshotSaved = null;
    }

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">Called on another thread than the window's, or after the window closed.</exception>
    public void BeginFrame()
    {
        _window.ThrowIfUnusable();
        Raylib.BeginDrawing();
    }

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">Called on another thread than the window's, or after the window closed.</exception>
    public void EndFrame()
    {
        _window.ThrowIfUnusable();
        if (_screenshotPath is not null)
        {
            // Read back before presenting: after the swap the back buffer's content is undefined.
            // The window library's own screenshot call drops any folder from the path, hence the export.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            try
            {
                ScreenshotSaved = Raylib.ExportImage(image, _screenshotPath);
            }
            finally
            {
                Raylib.UnloadImage(image);
                _screenshotPath = null;
            }
        }

        Raylib.EndDrawing();
    }

    /// <inheritdoc />
    public void Clear(EngineColor color) => Raylib.ClearBackground(ToColor(color));

    /// <inheritdoc />
    public void DrawRectangle(EngineRect rect, EngineColor color) => Raylib.DrawRectangleRec(ToRect(rect), ToColor(color));

    /// <inheritdoc />
    public void DrawRectangleLines(EngineRect rect, float thickness, EngineColor color) =>
        Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToColor(color));

    /// <inheritdoc />
    public void DrawCircle(EngineVector2 center, float radius, EngineColor color) =>
        Raylib.DrawCircleV(ToVector(center), radius, ToColor(color));

    /// <inheritdoc />
    public void DrawCircleLines(EngineVector2 center, float radius, EngineColor color) =>
        Raylib.DrawCircleLinesV(ToVector(center), radius, ToColor(color));

    /// <inheritdoc />
    public void DrawLine(EngineVector2 from, EngineVector2 to, float thickness, EngineColor color) =>
        Raylib.DrawLineEx(ToVector(from), ToVector(to), thickness, ToColor(color));

    /// <inheritdoc />
    public void DrawPolygonLines(ReadOnlySpan<EngineVector2> points, EngineColor color)
    {
        if (points.Length < 2)
        {
            return;
        }

        Color c = ToColor(color);
        for (int i = 0; i < points.Length; i++)
        {
            Raylib.DrawLineV(ToVector(points[i]), ToVector(points[(i + 1) % points.Length]), c);
        }
    }

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">The text holds characters outside ASCII and is drawn on another thread than the window's, or after the window closed.</exception>
    public int MeasureText(string text, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TextFont.Needed(text) && TryTextFont(text, fontSize, out Font font))
        {
            return (int)MathF.Ceiling(Raylib.MeasureTextEx(font, text, fontSize, TextSpacing).X);
        }

        return Raylib.MeasureText(text, fontSize);
    }

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">The text holds characters outside ASCII and is drawn on another thread than the window's, or after the window closed.</exception>
    public void DrawText(string text, EngineVector2 position, int fontSize, EngineColor color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TextFont.Needed(text) && TryTextFont(text, fontSize, out Font font))
        {
            Raylib.DrawTextEx(font, text, new Vector2((int)position.x, (int)position.y), fontSize, TextSpacing, ToColor(color));
            return;
        }

        Raylib.DrawText(text, (int)position.x, (int)position.y, fontSize, ToColor(color));
    }

    /// <summary>Unloads the fonts loaded for text outside ASCII; the window calls it before it closes.</summary>
    internal void ReleaseFonts() => _textFont.Dispose();

    // A font is loaded on the window's graphics context: never from another thread or after the close.
    private bool TryTextFont(string text, int fontSize, out Font font)
    {
        _window.ThrowIfUnusable();
        return _textFont.TryGet(text, fontSize, out font);
    }

    private static Color ToColor(EngineColor c) => new(c.r, c.g, c.b, c.a);

    private static Rectangle ToRect(EngineRect r) => new(r.x, r.y, r.width, r.height);

    private static Vector2 ToVector(EngineVector2 v) => new(v.x, v.y);
}
