using System.Globalization;
using Quarn;

/// <summary>
/// Starts the SDK's showcase scene, and when the SDK package is missing draws a status scene of its
/// own instead: product, SDK version, SDK package state and frame counter.
/// </summary>
internal sealed class GameLauncherView : Component
{
    private static readonly EngineColor Background = new(18, 22, 34, 255);
    private static readonly EngineColor Title = new(240, 200, 90, 255);
    private static readonly EngineColor Body = new(220, 226, 240, 255);
    private static readonly EngineColor Missing = new(235, 110, 100, 255);
    private static readonly EngineColor Accent = new(90, 170, 240, 255);

    /// <summary>The SDK package's description, or null when it is not loaded; known after the start call.</summary>
    public string? SdkDescription { get; private set; }

    private IReadOnlyList<string> StatusLines() =>
    [
        EngineApp.ProductName,
        "SDKVersion.SDKVer: " + SDKVersion.SDKVer.ToString(CultureInfo.InvariantCulture),
        SdkDescription is null ? "GameSDK: not loaded" : "GameSDK: loaded (" + SdkDescription + ")",
        "Frame: " + EngineTime.FrameCount.ToString(CultureInfo.InvariantCulture),
    ];

    private Component? _showcase;

    protected override void Start()
    {
        SdkDescription = SdkProbe.TryDescribe();
        if (SdkDescription is not null)
        {
            _showcase = SdkProbe.TryStartShowcase(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        Component? showcase = _showcase;
        _showcase = null;
        if (showcase is not null && EngineObject.IsAlive(showcase))
        {
            EngineObject.Destroy(showcase);
        }
    }

    protected override void Draw(IDrawSurface surface)
    {
        if (_showcase is not null)
        {
            return;
        }

        surface.Clear(Background);
        IReadOnlyList<string> lines = StatusLines();
        float x = 48f;
        float y = 48f;
        surface.DrawText(lines[0], new EngineVector2(x, y), 40, Title);
        y += 64f;
        for (int i = 1; i < lines.Count; i++)
        {
            EngineColor color = i == 2 && SdkDescription is null ? Missing : Body;
            surface.DrawText(lines[i], new EngineVector2(x, y), 24, color);
            y += 36f;
        }

        // A dot that circles once every two seconds shows at a glance that frames are advancing.
        float angle = EngineTime.UnscaledTime * MathF.PI;
        EngineVector2 centre = new(surface.Width - 96f, 96f);
        surface.DrawCircleLines(centre, 40f, Accent);
        surface.DrawCircle(new EngineVector2(centre.x + (MathF.Cos(angle) * 40f), centre.y + (MathF.Sin(angle) * 40f)), 8f, Accent);
    }
}
