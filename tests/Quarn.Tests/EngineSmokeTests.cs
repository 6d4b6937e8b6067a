/*
 * Runs a routine on a bare Engine, without the shared test scope: the first step runs inside
 * StartRoutine at frame 0, then each Tick resumes it once, which gives 0, 1, 2.
 */
using System.Collections;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineSmokeTests
{
    [Fact]
    public void Tick_RoutineWithNullYields_ResumesOncePerFrame()
    {
        using var engine = new Engine();
        var probe = engine.CreateSceneObject("probe").AddComponent<Probe>();
        var frames = new List<int>();
        probe.StartRoutine(Count(frames));
        engine.Tick(0.1f);
        engine.Tick(0.1f);
        Assert.Equal([0, 1, 2], frames);
    }

    private static IEnumerator Count(List<int> frames)
    {
        while (true)
        {
            frames.Add(EngineTime.FrameCount);
            yield return null;
        }
    }

    private sealed class Probe : Component;
}
