/*
 * Checks that BaseSystem hands back whatever the OnUpdate and OnLateUpdate hooks return or throw,
 * and that Update, unlike LateUpdate, runs inside a profiler sample. EngineProfiler's counts are
 * shared by the whole process, so they are reset around each test, and the small subclasses at the
 * end supply the hooks.
 */
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Interface;

[Collection(EngineCollection.Name)]
public sealed class BaseSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose run on either side of it and
    /// the exact counts below start from zero.
    /// </summary>
    public BaseSystemTests() => EngineProfiler.Reset();

    public void Dispose() => EngineProfiler.Reset();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.016f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Update_PlainSystem_ReturnsTrueInsideOneSample(float deltaTime)
    {
        var system = new BaseSystem();

        Assert.True(system.Update(deltaTime));
        Assert.True(system.LateUpdate(deltaTime));
        // Two calls leave one sample: it belongs to Update, as the zero count for LateOnly further
        // down confirms.
        Assert.Equal(1, EngineProfiler.BegunCount("BaseSystem"));
        Assert.Equal(1, EngineProfiler.EndedSamples);
        Assert.Equal(0, EngineProfiler.OpenSamples);
    }

    [Fact]
    public void Update_OverriddenOnUpdate_ReturnsItsResultAndLateUpdateStaysTrue()
    {
        // The plain system returns true, so a false here can only have come from the override.
        var system = new UpdateOnly(result: false);

        Assert.False(system.Update(0.5f));
        Assert.True(system.LateUpdate(0.5f));
        Assert.Equal([0.5f], system.Deltas);
        // The sample carries the base class's name even when a subclass runs.
        Assert.Equal(1, EngineProfiler.BegunCount("BaseSystem"));
    }

    [Fact]
    public void LateUpdate_Overridden_ReturnsItsResultWithoutSample()
    {
        var system = new LateOnly();

        Assert.False(system.LateUpdate(0.25f));
        Assert.Equal(0.25f, system.LastDelta);
        Assert.Equal(0, EngineProfiler.BegunCount("BaseSystem"));
        Assert.Equal(0, EngineProfiler.EndedSamples);
    }

    [Fact]
    public void Update_OnUpdateThrows_PassesErrorAndEndsSample()
    {
        var system = new Throwing();

        var error = Assert.Throws<InvalidOperationException>(() => system.Update(0.1f));

        Assert.Equal("update failed", error.Message);
        // The sample has to be closed on the throwing path too, or begun and ended samples would
        // no longer pair up.
        Assert.Equal(0, EngineProfiler.OpenSamples);
        Assert.Equal(1, EngineProfiler.EndedSamples);
    }

    [Fact]
    public void LateUpdate_OnLateUpdateThrows_PassesError()
    {
        Assert.Throws<InvalidOperationException>(() => new Throwing().LateUpdate(0.1f));
    }

    private sealed class UpdateOnly(bool result) : BaseSystem
    {
        public List<float> Deltas { get; } = [];

        protected override bool OnUpdate(float deltaTime)
        {
            Deltas.Add(deltaTime);
            return result;
        }
    }

    private sealed class LateOnly : BaseSystem
    {
        public float LastDelta { get; private set; }

        protected override bool OnLateUpdate(float deltaTime)
        {
            LastDelta = deltaTime;
            return false;
        }
    }

    private sealed class Throwing : BaseSystem
    {
        protected override bool OnUpdate(float deltaTime) => throw new InvalidOperationException("update failed");

        protected override bool OnLateUpdate(float deltaTime) => throw new InvalidOperationException("late update failed");
    }
}
