using Quarn.Window.Tests.Support;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void FeedInput_NobodyTyping_NoKeyOrButtonDown()
    {
        RaylibWindow window = fixture.Require();
        EngineInput.SetKey(EngineKey.A, down: true, pressed: true, released: false);
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: false, released: false);

        fixture.Thread.Run(window.FeedInput);

        try
        {
            Assert.All(RaylibInput.Keys, k => Assert.False(EngineInput.IsKeyDown(k) || EngineInput.IsKeyPressed(k), k.ToString()));
            Assert.False(EngineInput.IsMouseButtonDown(EngineMouseButton.Left));
            Assert.True(float.IsFinite(EngineInput.MousePosition.x) && float.IsFinite(EngineInput.MousePosition.y));
        }
        finally
        {
            EngineInput.Reset();
        }
    }

    [SkippableFact]
    public void Calls_FromAnotherThread_Refused()
    {
        RaylibWindow window = fixture.Require();

        Assert.Throws<InvalidOperationException>(window.FeedInput);
        Assert.Throws<InvalidOperationException>(() => window.CloseRequested);
        Assert.Throws<InvalidOperationException>(window.Surface.BeginFrame);
        Assert.Throws<InvalidOperationException>(window.Dispose);
    }

    [SkippableFact]
    public void CloseRequested_NobodyClosing_False()
    {
        RaylibWindow window = fixture.Require();

        Assert.False(fixture.Thread.Run(() => window.CloseRequested));
    }

    [SkippableFact]
    public void TryOpen_SecondWindow_RefusedWithReason()
    {
        fixture.Require();

        (RaylibWindow? second, string reason) = fixture.Thread.Run(() => (RaylibWindow.TryOpen("second", 100, 100, out string r), r));

        Assert.Null(second);
        Assert.Contains("already", reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(-1, -1)]
    public void TryOpen_NoArea_Throws(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RaylibWindow.TryOpen("t", width, height, out _));
    }
}
