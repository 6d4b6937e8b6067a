/*
 * Draws one frame with five kinds of call on a recording surface and checks that the finished
 * frame lists them in call order with their data.
 */
namespace Quarn.Tests.Drawing;

public sealed class RecordingSurfaceTests
{
    [Fact]
    public void EndFrame_RecordsTheFramesCallsInOrder()
    {
        var surface = new RecordingSurface(100, 50);
        surface.BeginFrame();
        surface.Clear(EngineColor.Black);
        surface.DrawRectangle(new EngineRect(1, 2, 3, 4), EngineColor.Red);
        surface.DrawCircle(new EngineVector2(5, 6), 7, EngineColor.Green);
        surface.DrawPolygonLines([new EngineVector2(0, 0), new EngineVector2(1, 0), new EngineVector2(0, 1)], EngineColor.White);
        surface.DrawText("hi", new EngineVector2(8, 9), 10, EngineColor.Yellow);
        // The calls are not visible in LastFrame until EndFrame, so a reader never sees half a
        // frame.
        Assert.Empty(surface.LastFrame);
        surface.EndFrame();

        Assert.Equal(
            [DrawCommandKind.Clear, DrawCommandKind.Rectangle, DrawCommandKind.Circle, DrawCommandKind.PolygonLines, DrawCommandKind.Text],
            surface.LastFrame.Select(c => c.Kind));
        // A rectangle is recorded as two opposite corners: (1, 2), and (1 + 3, 2 + 4) = (4, 6).
        Assert.Equal([new EngineVector2(1, 2), new EngineVector2(4, 6)], surface.LastFrame[1].Points);
        Assert.Equal(7f, surface.LastFrame[2].Size);
        Assert.Equal(3, surface.LastFrame[3].Points.Length);
        Assert.Equal("hi", surface.LastFrame[4].Text);
        Assert.Equal(1, surface.FramesDrawn);
        Assert.Equal((100, 50), (surface.Width, surface.Height));
    }
}
