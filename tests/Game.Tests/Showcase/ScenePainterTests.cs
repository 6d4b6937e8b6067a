using GameSDK.Showcase;
using Quarn;

namespace Game.Tests.Showcase;

public class ScenePainterTests
{
    private static readonly string[] LogLines = [.. Enumerable.Range(1, 8).Select(i => "line " + i)];

    // The heads-up panel has ten lines, eleven once a screenshot was asked for; below it the log
    // panel keeps its newest lines, as many as fit, and none when not even its title does.
    [Theory]
    [InlineData(1280, 720, 10, 7, true)]
    [InlineData(1280, 720, 11, 5, true)]
    [InlineData(800, 600, 10, 2, true)]
    [InlineData(800, 600, 11, 1, true)]
    [InlineData(1280, 1080, 10, 8, true)]
    [InlineData(640, 480, 10, 0, false)]
    public void DrawSide_FullLog_ShowsTheLastLinesThatFitInTheColumn(int width, int height, int hudLines, int shown, bool logPanel)
    {
        var surface = new RecordingSurface(width, height);
        var layout = new SceneLayout(width, height);
        string[] hud = [.. Enumerable.Range(1, hudLines).Select(i => "fact " + i)];

        surface.BeginFrame();
        ScenePainter.DrawSide(surface, layout, hud, "Log", LogLines);
        surface.EndFrame();

        IReadOnlyList<DrawCommand> frame = surface.LastFrame;
        float bottom = layout.Side.y + layout.Side.height;
        Assert.All(frame, c => Assert.True(Bottom(c) <= bottom, $"{c.Kind} '{c.Text}' reaches {Bottom(c)}, below the column's bottom {bottom}"));
        Assert.Equal(LogLines[(LogLines.Length - shown)..], frame.Where(c => c.Kind == DrawCommandKind.Text && c.Size == ScenePainter.LogFontSize).Select(c => c.Text));
        Assert.Equal(logPanel, frame.Any(c => c.Text == "Log"));
        Assert.Equal(hud, frame.Where(c => c.Kind == DrawCommandKind.Text && c.Size == ScenePainter.HudFontSize).Select(c => c.Text));
    }

    private static float Bottom(DrawCommand c) => c.Kind == DrawCommandKind.Text ? c.Points[0].y + c.Size : c.Points.Max(p => p.y);
}
