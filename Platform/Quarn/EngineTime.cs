namespace Quarn;

/// <summary>
/// The engine's frame clock: one value of each figure for the whole frame, advanced by the
/// engine at the start of each frame.
/// </summary>
public static class EngineTime
{
    // Summed in double: a float total falls behind by whole seconds within an hour of small
    // frames. The figures go out as float, as the frame's own values are float.
    private static double s_time;
    private static double s_unscaledTime;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_timeScale = 1f;
    private static volatile int s_frameCount;

    /// <summary>Scaled seconds since the engine started, fixed for the frame.</summary>
    public static float Time => (float)s_time;

    /// <summary>Unscaled seconds since the engine started, fixed for the frame.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    /// <summary>Scaled seconds of the last frame.</summary>
    public static float DeltaTime => s_deltaTime;

    /// <summary>Unscaled seconds of the last frame.</summary>
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>The number of frames begun; readable from any thread.</summary>
    public static int FrameCount => s_frameCount;

    /// <summary>How fast scaled time runs against unscaled time (0 pauses it).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite.</exception>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
            }

            s_timeScale = value;
        }
    }

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds: counts it and moves both clocks.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The delta is negative or not finite.</exception>
    public static void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame's time must be a finite value of 0 or more.");
        }

        s_frameCount++;
        s_unscaledDeltaTime = unscaledDelta;
        s_unscaledTime += unscaledDelta;
        s_deltaTime = unscaledDelta * s_timeScale;
        s_time += s_deltaTime;
    }

    /// <summary>Puts the clock back to its start: time 0, frame 0, scale 1.</summary>
    public static void Reset()
    {
        s_time = 0d;
        s_unscaledTime = 0d;
        s_deltaTime = 0f;
        s_unscaledDeltaTime = 0f;
        s_timeScale = 1f;
        s_frameCount = 0;
    }
}
