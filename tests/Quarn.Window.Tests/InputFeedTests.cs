using Quarn.Window.Tests.Support;

namespace Quarn.Window.Tests;

public sealed class InputFeedTests : IDisposable
{
    private readonly FakeWindowInput _window = new();
    private readonly InputFeed _feed;

    public InputFeedTests()
    {
        EngineInput.Reset();
        _feed = new InputFeed(_window);
    }

    public void Dispose() => EngineInput.Reset();

    // Each frame: what the key did since the last poll ('v' down, '^' up, in order), then what the
    // engine reports in that frame: "PD" pressed and down, "D" down, "R" released, "-" nothing.
    [Theory]
    [InlineData(new[] { "v^", "", "" }, new[] { "PD", "R", "-" })]
    [InlineData(new[] { "v", "", "", "^", "" }, new[] { "PD", "D", "D", "R", "-" })]
    [InlineData(new[] { "v^v^", "", "", "", "" }, new[] { "PD", "R", "PD", "R", "-" })]
    [InlineData(new[] { "v^", "v^", "", "", "" }, new[] { "PD", "R", "PD", "R", "-" })]
    [InlineData(new[] { "v^", "v", "", "", "^", "" }, new[] { "PD", "R", "PD", "D", "R", "-" })]
    [InlineData(new[] { "v", "^v", "", "^" }, new[] { "PD", "R", "PD", "R" })]
    [InlineData(new[] { "v^v", "", "", "", "^" }, new[] { "PD", "R", "PD", "D", "R" })]
    [InlineData(new[] { "", "v", "^v^", "", "" }, new[] { "-", "PD", "R", "PD", "R" })]
    public void Feed_KeyBetweenFrames_EveryPressReportedInOrder(string[] events, string[] expected)
    {
        var seen = new List<string>();
        foreach (string frame in events)
        {
            foreach (char e in frame)
            {
                if (e == 'v')
                {
                    _window.KeyDown(EngineKey.P);
                }
                else
                {
                    _window.KeyUp(EngineKey.P);
                }
            }

            seen.Add(NextFrame(EngineKey.P));
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Feed_FiveQuickTaps_AGamePollingPressedOrDownSeesFive()
    {
        int pressed = 0;
        int downRuns = 0;
        bool wasDown = false;
        for (int frame = 0; frame < 20; frame++)
        {
            if (frame % 3 == 0 && frame < 15)
            {
                _window.KeyDown(EngineKey.P);
                _window.KeyUp(EngineKey.P);
            }

            NextFrame(EngineKey.P);
            pressed += EngineInput.IsKeyPressed(EngineKey.P) ? 1 : 0;
            bool down = EngineInput.IsKeyDown(EngineKey.P);
            downRuns += down && !wasDown ? 1 : 0;
            wasDown = down;
        }

        Assert.Equal(5, pressed);
        Assert.Equal(5, downRuns);
    }

    [Fact]
    public void Feed_TapsOfSeveralKeys_EachKeyOnItsOwn()
    {
        _window.KeyDown(EngineKey.Space);
        _window.KeyDown(EngineKey.A);
        _window.KeyUp(EngineKey.A);
        _window.KeyDown(EngineKey.UpArrow);
        _window.KeyUp(EngineKey.UpArrow);
        _window.KeyDown(EngineKey.UpArrow);
        _window.KeyUp(EngineKey.UpArrow);

        Assert.Equal(["PD", "PD", "PD", "-"], Frame(EngineKey.Space, EngineKey.A, EngineKey.UpArrow, EngineKey.B));
        Assert.Equal(["D", "R", "R", "-"], Frame(EngineKey.Space, EngineKey.A, EngineKey.UpArrow, EngineKey.B));
        Assert.Equal(["D", "-", "PD", "-"], Frame(EngineKey.Space, EngineKey.A, EngineKey.UpArrow, EngineKey.B));
    }

    [Fact]
    public void Feed_QueueFullOfKeysTheEngineDoesNotReport_APressTheStateShowsIsKept()
    {
        // Function keys (290 on) and the menu key (348, past every engine key) are queued but not reported.
        for (int i = 0; i < FakeWindowInput.QueueCapacity - 1; i++)
        {
            _window.KeyDown(290 + i);
        }

        _window.KeyDown(348);
        _window.KeyDown(EngineKey.Enter);

        Assert.Equal("PD", NextFrame(EngineKey.Enter));
        Assert.Equal("D", NextFrame(EngineKey.Enter));
    }

    [Fact]
    public void Feed_MouseButtons_AsTheLibrarySampledThem()
    {
        _window.MousePosition = new EngineVector2(12, 34);
        _window.ButtonDown(EngineMouseButton.Left);
        Frame();
        Assert.Equal(["PD", "-"], Buttons(EngineMouseButton.Left, EngineMouseButton.Right));
        Assert.Equal(new EngineVector2(12, 34), EngineInput.MousePosition);

        _window.ButtonUp(EngineMouseButton.Left);
        Frame();
        Assert.Equal(["R", "-"], Buttons(EngineMouseButton.Left, EngineMouseButton.Right));
    }

    private string NextFrame(EngineKey key) => Frame(key)[0];

    // Ends a frame: the library polls, then the engine's input is fed for the next one.
    private string[] Frame(params EngineKey[] keys)
    {
        _window.Poll();
        _feed.Feed();
        return [.. keys.Select(Report)];
    }

    private static string[] Buttons(params EngineMouseButton[] buttons) =>
        [.. buttons.Select(b => Report(EngineInput.IsMouseButtonPressed(b), EngineInput.IsMouseButtonDown(b), EngineInput.IsMouseButtonReleased(b)))];

    private static string Report(EngineKey key) =>
        Report(EngineInput.IsKeyPressed(key), EngineInput.IsKeyDown(key), EngineInput.IsKeyReleased(key));

    private static string Report(bool pressed, bool down, bool released)
    {
        string report = (pressed ? "P" : string.Empty) + (down ? "D" : string.Empty) + (released ? "R" : string.Empty);
        return report.Length == 0 ? "-" : report;
    }
}
