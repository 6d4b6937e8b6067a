using Game.Tests.Support;
using GameSDK.Arena;
using GameSDK.Input;
using Quarn;

namespace Game.Tests.Showcase;

[Collection(EngineCollection.Name)]
public class ShowcaseSceneTests
{
    [Fact]
    public void Tick_Frames_StepsTheArenaOncePerFrameAfterTheStartFrame()
    {
        using var scope = new SceneScope();
        scope.Tick(61);
        Assert.Equal(61, scope.Scene.Arena.Steps);
        // Steps a second arena directly. Equal checksums show that the scene adds nothing of its
        // own to the simulation, such as an extra step or a frame-time factor.
        ArenaSimulation reference = new();
        for (int i = 0; i < 61; i++)
        {
            reference.Step();
        }

        Assert.Equal(reference.Checksum(), scope.Scene.Arena.Checksum());
    }

    [Fact]
    public void Draw_AfterSomeFrames_ShowsTheHeadsUpFacts()
    {
        using var scope = new SceneScope();
        scope.Tick(3);
        string all = string.Join("\n", scope.Texts());
        Assert.Contains("SDKVersion.SDKVer  3", all);
        Assert.Contains("DeterministicMathVersion  " + Kivra.Physics.Quaternion.DeterministicMathVersion, all);
        Assert.Contains("Checksum   0x" + scope.Scene.Arena.Checksum().ToString("X16", System.Globalization.CultureInfo.InvariantCulture), all);
        Assert.Contains("Manifest   unknown (no active package)", all);
        Assert.Contains("game day ", all);
        Assert.Contains(GameInput.KeysHelp, all);
    }

    [Fact]
    public void Draw_AfterSomeFrames_DrawsSkyFloorAndEveryBody()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        IReadOnlyList<DrawCommand> frame = scope.Surface.LastFrame;
        // The clear has to come first, since it would wipe out whatever was drawn before it.
        Assert.Equal(DrawCommandKind.Clear, frame[0].Kind);
        // Lower bounds, so that the panel may draw further shapes: two rectangles besides the
        // boxes here, and one circle besides the round bodies below.
        Assert.True(frame.Count(c => c.Kind == DrawCommandKind.Rectangle) >= 2 + scope.Scene.Arena.Bodies.Count(b => b.Kind == BodyKind.Box));
        Assert.True(frame.Count(c => c.Kind == DrawCommandKind.Circle) >= 1 + scope.Scene.Arena.Bodies.Count(b => b.Kind == BodyKind.Circle));
    }

    [Fact]
    public void Pause_SpacePressed_StopsTimeAndTheArenaUntilPressedAgain()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        scope.Press(EngineKey.Space);
        Assert.Equal(0f, EngineTime.TimeScale);
        // Read after the press, so steps made in frames the press itself runs do not count against
        // the pause.
        long steps = scope.Scene.Arena.Steps;
        scope.Tick(10);
        Assert.Equal(steps, scope.Scene.Arena.Steps);
        Assert.Contains(scope.Texts(), t => t.Contains("(paused)", StringComparison.Ordinal));
        scope.Press(EngineKey.Space);
        Assert.Equal(1f, EngineTime.TimeScale);
        scope.Tick(5);
        Assert.True(scope.Scene.Arena.Steps > steps);
    }

    [Fact]
    public void Click_OnTheFloor_AddsACircleThere()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        int before = scope.Scene.Arena.Bodies.Count;
        // Built from the surface's own size, so its pixels match those of the scene's layout;
        // another size would send the click elsewhere.
        var layout = new GameSDK.Showcase.SceneLayout(scope.Surface.Width, scope.Surface.Height);
        EngineVector2 pixel = layout.ToScreen(new Kivra.Physics.Vector3(3f, 0f, 2f));
        EngineInput.SetMousePosition(pixel);
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: true, released: false);
        scope.Tick();
        // Clears the pressed button, which would otherwise still be set for a later poll and could
        // add a second circle.
        EngineInput.Reset();
        Assert.Equal(before + 1, scope.Scene.Arena.Bodies.Count);
        Assert.Equal(BodyKind.Circle, scope.Scene.Arena.Bodies[^1].Kind);
    }

    [Fact]
    public void Click_OffTheFloor_AddsNothing()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        int before = scope.Scene.Arena.Bodies.Count;
        // A pixel near the surface's corner, outside the floor, where the layout gives no arena
        // point to place a circle at.
        EngineInput.SetMousePosition(new EngineVector2(4f, 4f));
        EngineInput.SetMouseButton(EngineMouseButton.Left, down: true, pressed: true, released: false);
        scope.Tick();
        Assert.Equal(before, scope.Scene.Arena.Bodies.Count);
    }

    [Fact]
    public void DaySpeed_UpAndDownPressed_StepsTheRatioWithinItsList()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        // Reads the last drawn texts afresh on each call. Single also fails if the line is missing
        // or drawn twice.
        string Ratio() => scope.Texts().Single(t => t.StartsWith("Day ratio", StringComparison.Ordinal));
        // The space after the number matters: without it "120" would also match 1200.
        Assert.StartsWith("Day ratio  120 ", Ratio());
        scope.Press(EngineKey.UpArrow);
        Assert.StartsWith("Day ratio  30 ", Ratio());
        // 30 is the fast end of the list, so a second press changes nothing. The two presses down
        // then go 30, 120, 720; had the extra press been counted, they would end at 120.
        scope.Press(EngineKey.UpArrow);
        Assert.StartsWith("Day ratio  30 ", Ratio());
        scope.Press(EngineKey.DownArrow);
        scope.Press(EngineKey.DownArrow);
        Assert.StartsWith("Day ratio  720 ", Ratio());
    }

    [Fact]
    public void Screenshot_NoWindow_SaysSoOnThePanel()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        scope.Press(EngineKey.P);
        Assert.Equal("needs a window", scope.Scene.LastScreenshot);
        Assert.Contains(scope.Texts(), t => t.Contains("Screenshot not taken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Screenshot saved: ")]
    [InlineData(false, "Screenshot failed: ")]
    public void Screenshot_LaterRequestByAnother_PanelKeepsTheScenesOwnState(bool succeeds, string shown)
    {
        var window = new ShootingSurface { SaveSucceeds = succeeds };
        using var scope = new SceneScope(window);
        scope.Tick(2);
        scope.Press(EngineKey.P);
        string path = Assert.IsType<string>(scope.Scene.LastScreenshot);
        Assert.Equal(path, window.Requested);

        // The player asks for its own screenshot of the last frame, which resets the window's flag.
        window.SaveSucceeds = true;
        window.RequestScreenshot("/tmp/player-final.png");
        scope.Tick();

        Assert.Contains(scope.Texts(), t => t.StartsWith(" " + shown, StringComparison.Ordinal));
    }

    [Fact]
    public void Screenshot_FrameNotYetDrawn_PanelSaysPending()
    {
        var window = new ShootingSurface();
        using var scope = new SceneScope(window);
        scope.Tick(2);
        EngineInput.SetKey(EngineKey.P, down: true, pressed: true, released: false);
        scope.Tick();
        EngineInput.Reset();

        Assert.Contains(scope.Texts(), t => t.StartsWith(" Screenshot pending: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Commands_RaisedThroughTheKeyedEvent_ReachTheScene()
    {
        using var scope = new SceneScope();
        scope.Tick(2);
        // Raises the command directly, without a key, to show that the scene listens to the event
        // and not to the keyboard.
        scope.Scene.Input.Raise(GameCommands.TogglePause, "test");
        Assert.Equal(0f, EngineTime.TimeScale);
    }

    [Fact]
    public void Destroy_Scene_WritesTheArenaSummaryToTheEngineLog()
    {
        using var scope = new SceneScope();
        var lines = new List<string>();
        // A named function rather than a lambda, so that the same handler can be removed below;
        // left on the static event, it would go on recording during other tests.
        void Record(string condition, string stack, EngineLogType type) => lines.Add(condition);
        EngineLog.MessageReceived += Record;
        try
        {
            scope.Tick(5);
            // Taken before the destroy. The scene must log this same text, so it may not step the
            // arena again before writing it.
            string expected = scope.Scene.Summary();
            EngineObject.Destroy(scope.Scene);
            scope.Tick();
            Assert.Contains(expected, lines);
            Assert.StartsWith("[Game] Arena after 5 steps: checksum 0x", expected);
        }
        finally
        {
            EngineLog.MessageReceived -= Record;
        }
    }
}
