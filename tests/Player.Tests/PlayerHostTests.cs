using Quarn;
using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;
using Xunit.Abstractions;

namespace Player.Tests;

[Collection(EngineCollection.Name)]
public sealed class PlayerHostTests : IDisposable
{
    /// <summary>
    /// Read in the initialiser, before the constructor silences the console, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly TextWriter? _console = EngineLog.ConsoleWriter;
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public PlayerHostTests(ITestOutputHelper output)
    {
        _output = output;
        EngineLog.ConsoleWriter = null;

        // An installed application without a game: the launcher stops at once, whatever this test's output holds.
        EngineApp.DataPath = _folder.File("app");
    }

    public void Dispose()
    {
        // The static state lets go of paths in the temporary folder before the folder itself is
        // removed.
        EnginePrefs.Reset();
        EngineApp.Reset();
        EngineTime.Reset();
        EngineLog.ConsoleWriter = _console;
        _folder.Dispose();
    }

    [Fact]
    public void Run_FrameCountWithoutGame_RunsThatManyFramesAndSaysTheGameDidNotStart()
    {
        string dataDir = _folder.File("data");
        var error = new StringWriter();

        // The run still does all five frames although the launcher stops at once: the frame limit
        // ends the loop, and the missing game only decides the exit code and the message.
        int code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 5, DataDir = dataDir }, CancellationToken.None, error);

        Assert.Equal(HandOverReport.ExitNotStarted, code);
        Assert.Equal(5, EngineTime.FrameCount);
        Assert.Equal(dataDir, EngineApp.PersistentDataPath);
        Assert.True(Directory.Exists(dataDir));
        Assert.StartsWith("Player: the game was not started within 5 frames: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Vexor/defaultDynamicSecretKey", error.ToString(), StringComparison.Ordinal);
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void Run_DataDirRelative_MadeAbsolute()
    {
        // The current directory belongs to the whole process, so it is put back in the finally
        // block even if the run throws.
        string previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = _folder.Path;
        try
        {
            PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 1, DataDir = "rel/data" }, CancellationToken.None, TextWriter.Null);
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }

        Assert.Equal(Path.Combine(Path.GetFullPath(_folder.Path), "rel", "data"), EngineApp.PersistentDataPath);
    }

    [Fact]
    public void Run_DataDirUnusable_ClearMessageAndFailureCode()
    {
        // A plain file stands where the data folder should be, so the folder cannot be created.
        string file = _folder.File("occupied");
        File.WriteAllText(file, "a file, not a folder");
        var error = new StringWriter();

        int code = PlayerHost.Run(new PlayerOptions { Frames = 1, DataDir = file }, CancellationToken.None, error);

        Assert.Equal(PlayerHost.ExitFailure, code);
        Assert.Contains("cannot use data folder", error.ToString(), StringComparison.Ordinal);
        // Zero frames shows that the folder is checked before the first tick.
        Assert.Equal(0, EngineTime.FrameCount);
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("link to another file")]
    public async Task Run_DataFolderHoldsWhatAWriteCheckMightOpen_LeftAloneAndTheRunGoesOn(string planted)
    {
        Skip.If(OperatingSystem.IsWindows(), "no pipes at file paths, and links need rights there");
        string dataDir = _folder.File("data");
        Directory.CreateDirectory(dataDir);
        string other = _folder.File("other.txt");
        File.WriteAllText(other, "kept");

        // Planted at a name an earlier write check used: a pipe's open would wait for ever, a link
        // would lead the check to truncate the other file.
        string path = Path.Combine(dataDir, ".player-write-check-" + Environment.ProcessId);
        if (planted == "pipe")
        {
            Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));
        }
        else
        {
            File.CreateSymbolicLink(path, other);
        }

        var error = new StringWriter();
        Task<int> run = Task.Run(() => PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 1, DataDir = dataDir }, CancellationToken.None, error));
        int code = await run.WaitAsync(TimeSpan.FromMinutes(2));

        // No game is installed here, so the run ends saying the game did not start.
        Assert.True(code == HandOverReport.ExitNotStarted, error.ToString());
        Assert.Equal("kept", File.ReadAllText(other));
        Assert.True(Path.Exists(path), "the " + planted + " is gone");
    }

    [Fact]
    public void Run_StoreChangedWhileRunning_SavedInTheDataDir()
    {
        string dataDir = _folder.File("data");
        using var stop = new CancellationTokenSource();
        // The host's own log line serves as the signal that the run is under way, so the
        // preference is set during Run and not before it.
        EngineLogHandler onLog = (condition, _, _) =>
        {
            if (condition.StartsWith("Player: headless", StringComparison.Ordinal))
            {
                EnginePrefs.SetString("ResVer", "9");
            }
        };
        // The event is static: a handler left on it would go on writing ResVer during later tests.
        EngineLog.MessageReceived += onLog;
        try
        {
            PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 2, DataDir = dataDir }, stop.Token, TextWriter.Null);
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
        }

        // A new store reads the file from disk, so this passes only if the run saved the change
        // and did not just keep it in memory.
        Assert.Equal("9", new KeyValueStore(Path.Combine(dataDir, "prefs.json")).GetString("ResVer"));
    }

    [Fact]
    public void Run_NoDisplay_RunsHeadlessSayingWhyInOneLine()
    {
        using var log = new LogLines();
        int code;
        using (new NoDisplay())
        {
            code = PlayerHost.Run(new PlayerOptions { Frames = 2, DataDir = _folder.File("data") }, CancellationToken.None, TextWriter.Null);
        }

        // No game is installed here, so the run ends saying the game did not start.
        Assert.Equal(HandOverReport.ExitNotStarted, code);
        Assert.Equal(2, EngineTime.FrameCount);
        string reason = Assert.Single(log.Lines, l => l.StartsWith("Player: running headless, no window: ", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', reason);
        Assert.Contains(log.Lines, l => l.StartsWith("Player: headless,", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_ScreenshotWithoutDisplay_FailsAtOnceWithTheProbesReason()
    {
        string shot = _folder.File("shot.png");
        var error = new StringWriter();
        int code;
        string reason;
        using (new NoDisplay())
        {
            reason = Quarn.Window.DisplayProbe.Probe().Reason;
            code = PlayerHost.Run(new PlayerOptions { Frames = 2, DataDir = _folder.File("data"), Screenshot = shot }, CancellationToken.None, error);
        }

        Assert.Equal(PlayerHost.ExitFailure, code);
        Assert.Equal("Player: no screenshot without a window: " + reason + Environment.NewLine, error.ToString());
        Assert.Equal(0, EngineTime.FrameCount);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Run_CountedRunStoppedBeforeTheHandOver_EndsNormallySayingSo()
    {
        using var stop = new CancellationTokenSource();
        EngineLogHandler onLog = (condition, _, _) =>
        {
            if (condition.StartsWith("Player: headless", StringComparison.Ordinal))
            {
                stop.Cancel();
            }
        };
        var error = new StringWriter();
        int code;
        EngineLog.MessageReceived += onLog;
        try
        {
            code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 100, DataDir = _folder.File("data") }, stop.Token, error);
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
        }

        Assert.Equal(PlayerHost.ExitOk, code);
        Assert.Equal("Player: stopped before the game was started" + Environment.NewLine, error.ToString());
        Assert.Equal(0, EngineTime.FrameCount);
    }

    [Fact]
    public void Run_Headless_SaysNothingAboutAWindow()
    {
        using var log = new LogLines();

        PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 1, DataDir = _folder.File("data") }, CancellationToken.None, TextWriter.Null);

        Assert.DoesNotContain(log.Lines, l => l.Contains("no window", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_ScreenshotFolderUnusable_ClearMessageAndFailureCode()
    {
        string file = _folder.File("occupied");
        File.WriteAllText(file, "a file, not a folder");
        var error = new StringWriter();

        int code = PlayerHost.Run(new PlayerOptions { Headless = true, Frames = 1, DataDir = _folder.File("data"), Screenshot = Path.Combine(file, "shot.png") }, CancellationToken.None, error);

        Assert.Equal(PlayerHost.ExitFailure, code);
        Assert.Contains("cannot save a screenshot", error.ToString(), StringComparison.Ordinal);
    }

    // The window opens in a child player process: a crash of the window's native start must not
    // take the test host down with it.
    [SkippableFact]
    public void Run_Window_SavesTheLastFrame()
    {
        Quarn.Window.DisplayProbeResult probe = Quarn.Window.DisplayProbe.Probe();
        Skip.IfNot(probe.Usable, "no window on this machine: " + probe.Reason);
        string shot = _folder.File("shots/last.png");

        // At 1000 frames per second the ten frames need only about ten milliseconds of pacing, so
        // the time goes mostly into start-up.
        WindowChildResult result = WindowChild.Run(
            InstalledPlayer.Assembly,
            ["--frames", "10", "--fps", "1000", "--data-dir", _folder.File("data"), "--screenshot", shot],
            "Player: window,",
            _output.WriteLine);

        // The player's own build output is the installed application with the game, so the game draws.
        Assert.True(result.ExitCode == PlayerHost.ExitOk, result.Describe());
        Assert.Contains("Player: stopped after 10 frames", result.Output, StringComparison.Ordinal);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((WindowDisplay.Width, WindowDisplay.Height), (image.Width, image.Height));
        // Skipping one distinct colour and asking for another is true as soon as a second colour
        // turns up, without reading the rest of the image.
        Assert.True(image.Pixels().Distinct().Skip(1).Any(), "the screenshot is a single colour");
    }

    [Fact]
    public void RunFrames_Display_PolledBeforeEveryFrame()
    {
        using var engine = new Engine();
        var display = new ClosingDisplay(100);
        // The same object is the display and a frame service: the loop polls it, and the engine
        // calls its OnFrame during each tick.
        engine.RegisterFrameService(display);

        PlayerHost.RunFrames(engine, display, new FramePacer(60, paced: false), 4, CancellationToken.None);

        // The number is the frame count at the time of the poll. The first poll sees 0, so it
        // comes before the first tick, and four frames give four polls.
        Assert.Equal(["poll@0", "poll@1", "poll@2", "poll@3"], display.Polls);
    }

    [Fact]
    public void RunFrames_NoLimit_RunsUntilStopped()
    {
        using var engine = new Engine();
        using var stop = new CancellationTokenSource();
        // Cancels during the seventh frame. With no frame limit the token is the only way out, and
        // the frame in which it is cancelled still counts, hence 7.
        engine.RegisterFrameService(new StopAfter(7, stop));

        int frames = PlayerHost.RunFrames(engine, new HeadlessDisplay(), new FramePacer(60, paced: false), null, stop.Token);

        Assert.Equal(7, frames);
        Assert.Equal(7, EngineTime.FrameCount);
    }

    [Fact]
    public void RunFrames_StoppedBeforeTheFirstFrame_RunsNone()
    {
        using var engine = new Engine();
        using var stop = new CancellationTokenSource();
        // Cancelled up front, so the loop must look at the token before its first frame and also
        // before a one-second paced wait.
        stop.Cancel();

        Assert.Equal(0, PlayerHost.RunFrames(engine, new HeadlessDisplay(), new FramePacer(1, paced: true), 10, stop.Token));
    }

    [Fact]
    public void RunFrames_DisplayClosed_StopsAfterTheCurrentFrame()
    {
        using var engine = new Engine();
        // Asks to close during the third frame; the loop finishes that frame and returns 3, well
        // short of the limit of 100.
        var display = new ClosingDisplay(3);
        engine.RegisterFrameService(display);

        Assert.Equal(3, PlayerHost.RunFrames(engine, display, new FramePacer(60, paced: false), 100, CancellationToken.None));
    }

    [Fact]
    public void FirstScene_CarriesTheLauncher()
    {
        var display = new HeadlessDisplay();
        using var engine = new Engine(display.Surface);

        SceneObject first = PlayerScene.CreateFirstSceneObject(engine);

        Assert.Equal(PlayerScene.FirstSceneObjectName, first.Name);
        Assert.NotNull(first.GetComponent<EntryDll>());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(1)]
    public void NextStep_Unpaced_OnePeriodEveryFrame(int fps)
    {
        var pacer = new FramePacer(fps, paced: false);

        // Exact equality holds because an unpaced step is the plain period and not a measured
        // time; at 60 frames per second it is 1/60 on each call.
        Assert.Equal(1f / fps, pacer.NextStep(CancellationToken.None));
        Assert.Equal(1f / fps, pacer.NextStep(CancellationToken.None));
    }

    [Fact]
    public void NextStep_Paced_StepsAreRealTimeAndBounded()
    {
        var pacer = new FramePacer(200, paced: true);
        // The first step is the nominal period, 1/200 = 0.005 s. Later ones are measured, so the
        // test can only bound them.
        float first = pacer.NextStep(CancellationToken.None);
        float[] steps = [.. Enumerable.Range(0, 5).Select(_ => pacer.NextStep(CancellationToken.None))];

        Assert.Equal(1f / 200, first);
        Assert.All(steps, s => Assert.InRange(s, 0f, FramePacer.MaxStep));
        // Checked on the sum, so a single step of zero is tolerated as long as time moves on
        // overall.
        Assert.True(steps.Sum() > 0f);
    }

    [Fact]
    public void NextStep_PacedAndStopped_DoesNotWaitForTheSlot()
    {
        var pacer = new FramePacer(1, paced: true);
        using var stop = new CancellationTokenSource();
        // This first call starts the one-second slot that the call after the cancel would
        // otherwise have to wait out.
        pacer.NextStep(stop.Token);
        stop.Cancel();

        // A whole second's slot is still ahead; a signalled stop returns at once.
        float step = pacer.NextStep(stop.Token);
        // A bound below the full second proves that the wait was cut short, with some room for a
        // slow machine.
        Assert.InRange(step, 0f, 0.9f);
    }

    /// <summary>
    /// Collects log messages from construction until disposal. Create it before the run, or the
    /// start-up lines are missed, and dispose it, or the static event keeps it alive.
    /// </summary>
    private sealed class LogLines : IDisposable
    {
        public LogLines() => EngineLog.MessageReceived += OnMessage;

        public List<string> Lines { get; } = [];

        public void Dispose() => EngineLog.MessageReceived -= OnMessage;

        private void OnMessage(string condition, string stackTrace, EngineLogType type) => Lines.Add(condition);
    }

    private sealed class NoDisplay : IDisposable
    {
        private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");

        public NoDisplay() => Environment.SetEnvironmentVariable("DISPLAY", null);

        public void Dispose() => Environment.SetEnvironmentVariable("DISPLAY", _display);
    }

    /// <summary>
    /// Stops the run from inside the frame loop once the engine's frame count reaches the given
    /// number.
    /// </summary>
    private sealed class StopAfter(int frames, CancellationTokenSource stop) : IEngineFrameService
    {
        public void OnFrame()
        {
            if (EngineTime.FrameCount >= frames)
            {
                stop.Cancel();
            }
        }
    }

    /// <summary>
    /// A display that closes itself after a set number of frames and notes the frame count at each
    /// poll. It must also be registered as a frame service, or CloseRequested never becomes true.
    /// </summary>
    private sealed class ClosingDisplay(int framesOpen) : IPlayerDisplay, IEngineFrameService
    {
        public string Name => "closing";

        public IDrawSurface Surface { get; } = new RecordingSurface();

        public bool CloseRequested { get; private set; }

        public List<string> Polls { get; } = [];

        public void OnFrame() => CloseRequested = EngineTime.FrameCount >= framesOpen;

        public void PollInput() => Polls.Add("poll@" + EngineTime.FrameCount);

        public void Dispose()
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
