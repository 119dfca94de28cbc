/*
 * Steps a world holding 10 000 objects, each with one behaviour whose Update does a single
 * addition, so that dispatch makes up much of the cost. Setup creates them all once and the
 * benchmark reuses them.
 */
using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Bench;

/// <summary>Per-frame cost of the update dispatch with 10 000 live behaviours.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PlayerLoopBench
{
    private const int Components = 10_000;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private EngineWorld _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        for (var i = 0; i < Components; i++) new GameObject("s" + i).AddComponent<Spinner>();
        // Ten frames beforehand keep work done only in the first frames out of the measurement.
        for (var i = 0; i < 10; i++) _world.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame; divide by 10 000 for the cost per behaviour.</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public void FramePerComponent() => _world.Step(1.0 / 60);
}
