using Quarn;

namespace VelmorBase;

/// <summary>The base of per-frame systems whose updates the game code calls once per frame.</summary>
public class BaseSystem
{
    private const string SampleName = "BaseSystem";

    /// <summary>Runs the system's update inside one profiler sample.</summary>
    /// <param name="deltaTime">The frame's delta time in seconds.</param>
    /// <returns>What <see cref="OnUpdate"/> returned.</returns>
    public bool Update(float deltaTime)
    {
        EngineProfiler.BeginSample(SampleName);
        try
        {
            return OnUpdate(deltaTime);
        }
        finally
        {
            // A failing update must not leave the sample open and skew every later frame's samples.
            EngineProfiler.EndSample();
        }
    }

    /// <summary>Runs the system's late update.</summary>
    /// <param name="deltaTime">The frame's delta time in seconds.</param>
    /// <returns>What <see cref="OnLateUpdate"/> returned.</returns>
    public bool LateUpdate(float deltaTime) => OnLateUpdate(deltaTime);

    /// <summary>Does the system's per-frame work.</summary>
    /// <param name="deltaTime">The frame's delta time in seconds.</param>
    /// <returns>A result for the caller; true by default.</returns>
    protected virtual bool OnUpdate(float deltaTime) => true;

    /// <summary>Does the system's work after every update of the frame.</summary>
    /// <param name="deltaTime">The frame's delta time in seconds.</param>
    /// <returns>A result for the caller; true by default.</returns>
    protected virtual bool OnLateUpdate(float deltaTime) => true;
}
