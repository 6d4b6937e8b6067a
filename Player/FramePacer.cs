using System.Diagnostics;

namespace Player;

/// <summary>
/// Hands out each frame's time step. Paced, it waits for the frame's slot in real time and
/// measures the step; unpaced, every step is one frame period and nothing waits.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest step one frame is given, so a stall (a debugger break, a slow disk) does not leap the game clock.</summary>
    public const float MaxStep = 1f / 3f;

    private readonly Stopwatch _clock = new();
    private readonly TimeSpan _period;
    private readonly float _step;
    private TimeSpan _lastFrame;
    private TimeSpan _nextFrame;

    public FramePacer(int fps, bool paced)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fps, 1);
        Fps = fps;
        Paced = paced;
        _period = TimeSpan.FromSeconds(1.0 / fps);
        _step = 1f / fps;
    }

    public int Fps { get; }

    public bool Paced { get; }

    /// <summary>Waits, when paced, until the next frame is due (or <paramref name="stop"/> is signalled) and returns its step in seconds.</summary>
    public float NextStep(CancellationToken stop)
    {
        if (!Paced)
        {
            return _step;
        }

        if (!_clock.IsRunning)
        {
            _clock.Start();
            _nextFrame = _period;
            return _step;
        }

        TimeSpan wait = _nextFrame - _clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            stop.WaitHandle.WaitOne(wait);
        }

        TimeSpan now = _clock.Elapsed;
        float step = (float)(now - _lastFrame).TotalSeconds;
        _lastFrame = now;

        // Slots follow each other at the period; after a long frame the schedule starts again
        // from now instead of running frames back to back to catch up.
        _nextFrame += _period;
        if (now - _nextFrame > _period)
        {
            _nextFrame = now + _period;
        }

        return Math.Min(step, MaxStep);
    }
}
