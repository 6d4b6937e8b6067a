using System.Collections;
using BenchmarkDotNet.Attributes;
using Quarn;

namespace Benchmarks.Quarn;

/// <summary>One engine frame over a scene of components that each run a routine.</summary>
[MemoryDiagnoser]
public class EngineTickBenchmarks
{
    private Engine _engine = null!;

    [Params(10, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleWriter = null;
        _engine = new Engine();
        for (int i = 0; i < Objects; i++)
        {
            _engine.CreateSceneObject("o" + i).AddComponent<Spinner>();
        }

        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Tick() => _engine.Tick(1f / 60f);

    public sealed class Spinner : Component
    {
        private float _angle;

        protected override void Start() => StartRoutine(Spin());

        protected override void Update() => _angle += EngineTime.DeltaTime;

        protected override void Draw(IDrawSurface surface) =>
            surface.DrawCircle(new EngineVector2(_angle, 0f), 1f, EngineColor.White);

        private IEnumerator Spin()
        {
            while (true)
            {
                _angle *= 0.5f;
                yield return null;
            }
        }
    }
}
