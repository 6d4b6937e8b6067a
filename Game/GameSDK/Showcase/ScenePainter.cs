using GameSDK.Arena;
using Quarn;
using VelmorBase;

namespace GameSDK.Showcase;

/// <summary>Draws the scene's parts: the sky, the arena and the side panels.</summary>
internal static class ScenePainter
{
    public const int HudFontSize = 15;

    public const int LogFontSize = 12;

    // A panel's title band and bottom padding, around its lines.
    private const float PanelFrame = 40f;

    private static readonly EngineColor Ground = new(26, 30, 38);
    private static readonly EngineColor FloorColor = new(44, 58, 52);
    private static readonly EngineColor Wall = new(150, 170, 160);
    private static readonly EngineColor PanelColor = new(16, 20, 28, 235);
    private static readonly EngineColor PanelEdge = new(80, 96, 120);
    private static readonly EngineColor Text = new(225, 230, 240);
    private static readonly EngineColor Dim = new(150, 160, 178);
    private static readonly EngineColor Hit = new(255, 72, 72);
    private static readonly EngineColor SunColor = new(255, 214, 90);
    private static readonly EngineColor MoonColor = new(226, 232, 245);

    /// <summary>
    /// Indexed by the number of BodyKind, so the order must follow the enum: Box (0) is blue, Ring
    /// (3) is violet. A new kind needs an entry here, or DrawArena fails on the index.
    /// </summary>
    private static readonly EngineColor[] BodyColors =
    [
        new(80, 150, 240),
        new(245, 160, 60),
        new(90, 210, 120),
        new(190, 120, 240),
    ];

    public static void Clear(IDrawSurface surface) => surface.Clear(Ground);

    public static void DrawSky(IDrawSurface surface, SceneLayout layout, Sky.DaySky sky, string clock)
    {
        DayTimeSpan? span = sky.Span;
        surface.DrawRectangle(layout.Sky, SkyColor(span?.TimeType));
        // The 12 pixels repeat the offset in SceneLayout.ToSky, which puts a path y of -1 on this
        // line; change both together, or paths no longer meet the drawn horizon.
        float horizon = layout.Sky.y + layout.Sky.height - 12f;
        surface.DrawLine(new EngineVector2(0f, horizon), new EngineVector2(layout.Width, horizon), 2f, new EngineColor(40, 40, 50));
        if (span is not null)
        {
            // The path of the current span, then the body on it.
            EngineVector3 from = span.HaveSun ? span.SunStartPos : span.MoonStartPos;
            EngineVector3 to = span.HaveSun ? span.SunEndPos : span.MoonEndPos;
            surface.DrawLine(layout.ToSky(from), layout.ToSky(to), 1f, new EngineColor(255, 255, 255, 90));
            EngineVector2 body = layout.ToSky(sky.BodyPosition());
            if (span.HaveSun)
            {
                surface.DrawCircle(body, 26f, SunColor);
            }
            else
            {
                surface.DrawCircle(body, 20f, MoonColor);
                // A disc in the sky's own colour, shifted right and up, covers part of the moon
                // and leaves a crescent at the lower left.
                surface.DrawCircle(new EngineVector2(body.x + 8f, body.y - 5f), 17f, SkyColor(span.TimeType));
            }
        }

        string phase = span is null ? "-" : span.TimeType.ToString() + (span.HaveSun ? " (sun)" : " (moon)");
        surface.DrawText(phase + "   " + clock, new EngineVector2(24f, 16f), 28, EngineColor.White);
        surface.DrawText(Input.GameInput.KeysHelp, new EngineVector2(24f, horizon - 24f), 16, EngineColor.White);
    }

    public static void DrawArena(IDrawSurface surface, SceneLayout layout, ArenaSimulation arena)
    {
        surface.DrawRectangle(layout.Floor, FloorColor);
        surface.DrawRectangleLines(layout.Floor, 3f, Wall);
        // Both buffers are reserved once and refilled for each box; a stackalloc inside the loop
        // would take more stack with every box until the method returns.
        Span<Kivra.Physics.Vector3> corners = stackalloc Kivra.Physics.Vector3[4];
        Span<EngineVector2> points = stackalloc EngineVector2[4];
        foreach (ArenaBody body in arena.Bodies)
        {
            EngineColor color = body.Overlapping ? Hit : BodyColors[(int)body.Kind];
            EngineVector2 centre = layout.ToScreen(body.Position);
            switch (body.Kind)
            {
                case BodyKind.Box:
                case BodyKind.OrientedBox:
                    ArenaSimulation.GetCorners(body, corners);
                    for (int i = 0; i < 4; i++)
                    {
                        points[i] = layout.ToScreen(corners[i]);
                    }

                    if (body.Kind == BodyKind.Box)
                    {
                        // Corners 0 and 2 serve as opposite ends; the size is positive only when
                        // corner 0 has the smaller x and z, since ToScreen keeps the direction of
                        // both axes.
                        surface.DrawRectangle(new EngineRect(points[0].x, points[0].y, points[2].x - points[0].x, points[2].y - points[0].y), color);
                    }
                    else
                    {
                        float thickness = body.Overlapping ? 4f : 2f;
                        for (int i = 0; i < 4; i++)
                        {
                            surface.DrawLine(points[i], points[(i + 1) % 4], thickness, color);
                        }

                        surface.DrawPolygonLines(points, color);
                    }

                    break;
                case BodyKind.Circle:
                    surface.DrawCircle(centre, body.Radius * layout.Scale, color);
                    break;
                default:
                    surface.DrawCircleLines(centre, body.Radius * layout.Scale, color);
                    // The extra outlines lie 1.5 pixels inside the outer edge and 1.5 pixels
                    // outside the hole, so the thickening stays within the ring's band.
                    surface.DrawCircleLines(centre, (body.Radius * layout.Scale) - 1.5f, color);
                    surface.DrawCircleLines(centre, body.InnerRadius * layout.Scale, color);
                    surface.DrawCircleLines(centre, (body.InnerRadius * layout.Scale) + 1.5f, color);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws the side column: the heads-up panel at its top, and below it the log panel with the
    /// last of its lines that fit above the column's bottom (the newest lines are the ones that matter).
    /// </summary>
    public static void DrawSide(IDrawSurface surface, SceneLayout layout, IReadOnlyList<string> hudLines, string logTitle, IReadOnlyList<string> logLines)
    {
        float y = DrawPanel(surface, layout, layout.Side.y, "Heads-up", hudLines, HudFontSize, 40);
        float bottom = layout.Side.y + layout.Side.height;
        int fitting = (int)MathF.Floor((bottom - y - PanelFrame) / LineHeight(LogFontSize));
        if (fitting < 0)
        {
            // Not even the title fits.
            return;
        }

        DrawPanel(surface, layout, y, logTitle, [.. logLines.Skip(logLines.Count - fitting)], LogFontSize, 48);
    }

    /// <summary>Draws a titled panel of text lines from <paramref name="top"/> down; returns the y below it.</summary>
    private static float DrawPanel(IDrawSurface surface, SceneLayout layout, float top, string title, IReadOnlyList<string> lines, int fontSize, int maxChars)
    {
        float lineHeight = LineHeight(fontSize);
        float height = PanelFrame + (lines.Count * lineHeight);
        var rect = new EngineRect(layout.Side.x, top, layout.Side.width, height);
        surface.DrawRectangle(rect, PanelColor);
        surface.DrawRectangleLines(rect, 1f, PanelEdge);
        surface.DrawText(title, new EngineVector2(rect.x + 12f, top + 10f), 18, SunColor);
        float y = top + 36f;
        foreach (string line in lines)
        {
            string shown = line.Length > maxChars ? line[..(maxChars - 3)] + "..." : line;
            surface.DrawText(shown, new EngineVector2(rect.x + 12f, y), fontSize, line.StartsWith(' ') ? Dim : Text);
            y += lineHeight;
        }

        return top + height + 12f;
    }

    private static float LineHeight(int fontSize) => fontSize + 6f;

    /// <summary>
    /// A null type, which DrawSky passes when there is no current span, falls to the grey default.
    /// </summary>
    private static EngineColor SkyColor(DayTimeSpanType? type) => type switch
    {
        DayTimeSpanType.Morning => new EngineColor(236, 160, 120),
        DayTimeSpanType.Day => new EngineColor(96, 168, 236),
        DayTimeSpanType.Dusk => new EngineColor(150, 86, 130),
        DayTimeSpanType.Night => new EngineColor(18, 24, 58),
        _ => new EngineColor(60, 60, 70),
    };
}
