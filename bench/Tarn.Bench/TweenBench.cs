/*
 * Times one 1/60 s world step under a constant load of 1,000 unfinished tweens, which Setup starts
 * and runs for ten steps before any measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Bench;

/// <summary>One frame with 1 000 tweens running: half drive object scales, half report to a callback.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TweenBench
{
    private const int Tweens = 1_000;

    private EngineWorld _world;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        TweenCallback update = t => _sink += t.Value.X;
        for (var i = 0; i < Tweens / 2; i++)
        {
            // A duration of 1e6 outlasts the run, so no tween completes and thins the load; i % 31
            // cycles the ease through values 0 to 30.
            new UiImage().TweenScale(new Vector2(2, 2), 1e6f).SetEase((EaseType)(i % 31));
            Tween.To(Vector3.Zero, Vector3.One, 1e6f).SetEase(EaseType.ElasticOut).SetIgnoreEngineTimeScale(i % 2 == 0).OnUpdate(update);
        }
        for (var i = 0; i < 10; i++) _world.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1.0 / 60);
}
