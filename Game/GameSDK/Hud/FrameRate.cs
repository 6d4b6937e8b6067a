namespace GameSDK.Hud;

/// <summary>Frames per second over the last half second of unscaled time, so a paused game still shows its rate.</summary>
public sealed class FrameRate
{
    private const float Window = 0.5f;

    private float _elapsed;
    private int _frames;

    public float Value { get; private set; }

    public void Tick(float unscaledDelta)
    {
        _elapsed += unscaledDelta;
        _frames++;
        if (_elapsed >= Window)
        {
            Value = _frames / _elapsed;
            _elapsed = 0f;
            _frames = 0;
        }
    }
}
