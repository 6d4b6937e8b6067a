using System.Globalization;
using GameSDK.Arena;
using GameSDK.Hud;
using GameSDK.Input;
using GameSDK.Sky;
using Kivra.Physics;
using Quarn;
using VelmorBase;

namespace GameSDK.Showcase;

/// <summary>
/// The showcase scene: the sky on the game clock's day spans, the arena, the heads-up panel and the
/// log panel. Input reaches it only through its events; it steps the arena once per frame while
/// the engine's time runs, and reports the arena's checksum when it ends.
/// </summary>
public sealed class ShowcaseScene : Component
{
    /// <summary>Steps between two checksum lines in the log.</summary>
    public const int LogEverySteps = 300;

    private const float LogRefreshSeconds = 1f;
    private const int LogPanelLines = 8;
    private const string NoWindow = "needs a window";

    private readonly FrameRate _frameRate = new();
    private DaySky? _sky;
    private LogTail? _logTail;
    private float _sinceLogRefresh = LogRefreshSeconds;
    private float _timeScaleBeforePause = 1f;
    private int _screenshotFrame;
    private bool? _screenshotSaved;

    public ArenaSimulation Arena { get; private set; } = new();

    public GameCommands Input { get; } = new();

    /// <summary>The last screenshot's path, or why none could be taken.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>The line the scene writes when it ends, with the arena's steps, checksum and overlaps.</summary>
    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "[Game] Arena after {0} steps: checksum 0x{1:X16}, overlaps seen {2}, overlapping pairs {3}, seed {4}",
        Arena.Steps,
        Arena.Checksum(),
        Arena.OverlapsSeen,
        Arena.OverlapPairs,
        Arena.Seed);

    protected override void Start()
    {
        // The game clock starts from the local clock until a server time is set.
        GameTimeManager.ShareInstance.Startup();
        _sky = new DaySky();
        _logTail = new LogTail(EngineApp.PersistentDataPath + "/Log", LogPanelLines);
        Input.Commands.AddListener(GameCommands.DayFaster, _ => ChangeDay(1));
        Input.Commands.AddListener(GameCommands.DaySlower, _ => ChangeDay(-1));
        Input.Commands.AddListener(GameCommands.TogglePause, _ => TogglePause());
        Input.Commands.AddListener(GameCommands.Screenshot, _ => SaveScreenshot());
        Input.Clicks.AddListener(OnClick);
        VLogger.Log(LogTail.Tag + " Showcase started: " + Arena.Bodies.Count.ToString(CultureInfo.InvariantCulture) +
            " bodies, seed " + Arena.Seed.ToString(CultureInfo.InvariantCulture) + ", SDK " + GameSdkInfo.Describe());
    }

    protected override void Update()
    {
        ResolveScreenshot();
        GameInput.Poll(Input);
        GameTimeManager.ShareInstance.Update(EngineTime.DeltaTime);

        // A paused engine clock pauses the arena too: one fixed step per running frame.
        if (EngineTime.TimeScale > 0f)
        {
            Arena.Step();
            if (Arena.Steps % LogEverySteps == 0)
            {
                VLogger.Log(string.Format(
                    CultureInfo.InvariantCulture, "{0} step {1}: checksum 0x{2:X16}, {3} overlapping pairs", LogTail.Tag, Arena.Steps, Arena.Checksum(), Arena.OverlapPairs));
            }
        }

        _frameRate.Tick(EngineTime.UnscaledDeltaTime);
        _sinceLogRefresh += EngineTime.UnscaledDeltaTime;
        if (_sinceLogRefresh >= LogRefreshSeconds)
        {
            _sinceLogRefresh = 0f;
            _logTail?.Refresh();
        }
    }

    protected override void Draw(IDrawSurface surface)
    {
        if (_sky is null)
        {
            return;
        }

        var layout = new SceneLayout(surface.Width, surface.Height);
        ScenePainter.Clear(surface);
        ScenePainter.DrawSky(surface, layout, _sky, GameDayClock());
        ScenePainter.DrawArena(surface, layout, Arena);
        ScenePainter.DrawSide(surface, layout, HudLines(), "Log: " + LogTail.Tag + " lines of this run", LogLines());
    }

    protected override void OnDestroy()
    {
        // Summary reads only the arena, so it still works once the sky is shut down.
        _sky?.Shutdown();
        // Through the engine log: it reaches the console of a headless run and the run's log file.
        EngineLog.Log(Summary());
    }

    private string GameDayClock()
    {
        // The cast drops the fraction; the value stays below 86400, so it fits an int.
        int second = (int)(_sky?.GameDaySecond() ?? 0);
        return "game day " + TimeUtils.FormatTimeHHMMSS(second, true);
    }

    private List<string> HudLines()
    {
        GameTimeManager clock = GameTimeManager.ShareInstance;
        var lines = new List<string>
        {
            "Game time  " + clock.CurrentDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "Played     " + TimeUtils.FormatTimeHHMMSS((int)EngineTime.Time, true) + (EngineTime.TimeScale == 0f ? "  (paused)" : string.Empty),
            "Day ratio  " + (_sky?.Ratio ?? 0f).ToString(CultureInfo.InvariantCulture) + "  (x" + (43200f / (_sky?.Ratio ?? 1f)).ToString("0", CultureInfo.InvariantCulture) + ")",
            "SDK package  " + GameSdkInfo.Describe(),
            "SDKVersion.SDKVer  " + SDKVersion.SDKVer.ToString(CultureInfo.InvariantCulture),
            "DeterministicMathVersion  " + Quaternion.DeterministicMathVersion.ToString(CultureInfo.InvariantCulture),
            "Manifest   " + ManifestSource.Describe(),
            "FPS        " + _frameRate.Value.ToString("0", CultureInfo.InvariantCulture),
            "Bodies " + Arena.Bodies.Count.ToString(CultureInfo.InvariantCulture) + ", overlapping pairs " + Arena.OverlapPairs.ToString(CultureInfo.InvariantCulture),
            "Checksum   0x" + Arena.Checksum().ToString("X16", CultureInfo.InvariantCulture),
        };
        if (LastScreenshot is not null)
        {
            string state = _screenshotSaved switch
            {
                true => "saved",
                false => "failed",
                null => LastScreenshot == NoWindow ? "not taken" : "pending",
            };
            lines.Add(" Screenshot " + state + ": " + LastScreenshot);
        }

        return lines;
    }

    private IReadOnlyList<string> LogLines()
    {
        IReadOnlyList<string> lines = _logTail?.Lines ?? [];
        if (lines.Count == 0)
        {
            // The leading space makes DrawPanel dim this notice; real lines are trimmed below and
            // show in the normal colour.
            return [" (waiting for the log writer)"];
        }

        // The tag is the same on every line: the panel's title names it once.
        return [.. lines.Select(line => line.StartsWith(LogTail.Tag, StringComparison.Ordinal) ? line[LogTail.Tag.Length..].TrimStart() : line)];
    }

    private void ChangeDay(int direction)
    {
        if (_sky is null)
        {
            return;
        }

        // StepRatio stops at the ends of the list: from 120, one step faster gives 30 and another
        // stays at 30, yet each press is logged.
        _sky.StepRatio(direction);
        VLogger.Log(LogTail.Tag + " Day ratio " + _sky.Ratio.ToString(CultureInfo.InvariantCulture));
    }

    private void TogglePause()
    {
        // The engine's time scale itself decides, with no separate pause flag that could disagree
        // with it.
        if (EngineTime.TimeScale == 0f)
        {
            EngineTime.TimeScale = _timeScaleBeforePause;
            VLogger.Log(LogTail.Tag + " Time runs again");
        }
        else
        {
            // Must be stored before the scale is zeroed, or resuming would restore 0 and time
            // would stay stopped.
            _timeScaleBeforePause = EngineTime.TimeScale;
            EngineTime.TimeScale = 0f;
            VLogger.Log(LogTail.Tag + " Time paused");
        }
    }

    private void OnClick(EngineVector2 pixel)
    {
        IDrawSurface surface = SceneObject.Engine.Surface;
        Vector3? point = new SceneLayout(surface.Width, surface.Height).ToFloor(pixel);
        // A pixel off the floor gives null and never reaches the arena. AddCircleAt can also
        // return false, and then nothing is logged. The time scale is not checked, so clicks count
        // during a pause too.
        if (point is { } floor && Arena.AddCircleAt(floor))
        {
            VLogger.Log(string.Format(CultureInfo.InvariantCulture, "{0} Circle added at ({1:0.0}, {2:0.0})", LogTail.Tag, floor.x, floor.z));
        }
    }

    // The window keeps one saved-or-not flag for whoever asked last, and the player asks for its own
    // screenshot of the last frame: the scene keeps the answer to its own request, read at the start
    // of the first update after the frame that took it. When a later request has already taken the
    // flag, the file tells.
    private void ResolveScreenshot()
    {
        if (_screenshotSaved is not null || LastScreenshot is null || LastScreenshot == NoWindow || EngineTime.FrameCount <= _screenshotFrame)
        {
            return;
        }

        _screenshotSaved = Screenshots.Saved(SceneObject.Engine) ?? File.Exists(LastScreenshot);
    }

    private void SaveScreenshot()
    {
        string path = Path.Combine(EngineApp.PersistentDataPath, "Screenshots",
            "showcase-" + EngineTime.FrameCount.ToString(CultureInfo.InvariantCulture) + ".png");
        bool requested = Screenshots.Request(SceneObject.Engine, path);
        LastScreenshot = requested ? path : NoWindow;
        _screenshotFrame = EngineTime.FrameCount;
        _screenshotSaved = null;
        VLogger.Log(LogTail.Tag + " Screenshot: " + LastScreenshot);
    }
}
