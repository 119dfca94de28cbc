/*
 * Times a single physics step on a scene that Setup has already brought to rest. The bodies are
 * dropped on a floor, given three simulated seconds to settle, and then stepped directly through
 * the physics world, without the rest of a host frame. State carries over between invocations, so
 * every measured step starts where the last one ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Bench;

/// <summary>
/// One fixed step of 200 rigid bodies (boxes, spheres and lying capsules) resting on a floor: asleep, as
/// they are once settled, and kept awake so that every step solves all their contacts.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class PhysicsStepBenchmarks
{
    private const int Bodies = 200;
    private const float Step = 0.02f;

    private EngineHost _host;
    private readonly List<Rigidbody> _bodies = new();

    [Params(false, true)]
    public bool KeepAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost { FrameDelta = Step };
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("piece" + i);
            // Twenty columns, two units apart: piece 45 is in column 5 of row 2, so x is -10 and z
            // is -6. The floor's top is at y = 0.
            go.Transform.Position = new Vector3(i % 20 * 2f - 20f, 1f, i / 20 * 2f - 10f);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                default: go.AddComponent<CapsuleCollider>().Direction = 0; break;
            }
            var body = go.AddComponent<Rigidbody>();
            // Set before the settling run, so these bodies are kept awake from the start.
            if (KeepAwake) body.SleepThreshold = 0f;
            _bodies.Add(body);
        }
        _host.RunSeconds(3);
        var asleep = _bodies.Count(b => b.IsSleeping());
        var lowest = _bodies.Min(b => b.GetComponent<Collider>().Bounds.Min.Y);
        Console.WriteLine($"// {Bodies} bodies settled: {asleep} asleep, lowest point {lowest:0.0000}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep() => _host.World.Physics.Step(_host.World, Step);
}
