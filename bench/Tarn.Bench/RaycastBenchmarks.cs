/*
 * Compares the engine's ray queries with a plain loop over all colliders in one random but
 * repeatable scene. Setup places the colliders and prepares two ray sets: long aim rays from a
 * single eye point, and short sweeps scattered along them. Each benchmark casts a full set and
 * returns a count, which also keeps the work from being optimised away. The scene does not change
 * between runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Bench;

/// <summary>
/// All-hits ray casts through 1 000 colliders (boxes, spheres and capsules, turned and scaled, spread over
/// a 100 × 10 × 200 battlefield), against a brute-force loop that tests every collider's exact shape.
/// Results are per cast.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class RaycastBenchmarks
{
    private const int Colliders = 1000;
    private const int Rays = 256;
    private const float AimLength = 200f;
    private const float SweepLength = 1.4f;

    private EngineHost _host;
    private Collider[] _colliders;
    private Ray[] _aimRays;
    private Ray[] _sweepRays;
    /// <summary>
    /// Shared by the NonAlloc casts and overwritten by each; only the returned counts are used.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[256];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        // The fixed seed gives the same scene and rays in every run. Adding or reordering Range
        // calls changes everything drawn after them.
        var random = new Random(42);
        _colliders = new Collider[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            // Layers cycle by five and shapes by three, so every pairing occurs: collider 7 is a
            // sphere on layer 12.
            var go = new GameObject("c" + i) { Layer = 10 + i % 5 };
            go.Transform.Position = new Vector3(Range(random, -50, 50), Range(random, 0, 10), Range(random, 0, 200));
            go.Transform.EulerAngles = new Vector3(Range(random, 0, 360), Range(random, 0, 360), Range(random, 0, 360));
            go.Transform.LocalScale = new Vector3(Range(random, 0.5f, 3f), Range(random, 0.5f, 3f), Range(random, 0.5f, 3f));
            _colliders[i] = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
        }
        // Aim rays leave the camera for points spread over the far end; sweeps are one bullet frame long.
        var eye = new Vector3(0, 4.5f, -10);
        _aimRays = new Ray[Rays];
        _sweepRays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            // Targets lie 200 units ahead of the eye in z, so a cast of AimLength ends at or just
            // short of them.
            var target = new Vector3(Range(random, -40, 40), Range(random, 0, 10), 190);
            _aimRays[i] = new Ray(eye, target - eye);
            // Each sweep keeps its aim ray's direction but starts at a random point along it, so
            // the sweeps do not all begin at the eye.
            _sweepRays[i] = new Ray(eye + _aimRays[i].Direction * Range(random, 0, AimLength), _aimRays[i].Direction);
        }
        var total = 0;
        foreach (var ray in _aimRays) total += Tarn.Engine.Physics.RaycastNonAlloc(ray, _hits, AimLength);
        Console.WriteLine($"// {Colliders} colliders, {total / (float)Rays:0.0} hits per aim ray");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int BruteForceAllHits()
    {
        var count = 0;
        foreach (var ray in _aimRays)
        {
            foreach (var c in _colliders)
            {
                // A layer is one bit of the mask: layer 12 tests 1 << 12, or 4096. Colliders
                // outside the default mask are skipped before the costlier shape test.
                if ((Tarn.Engine.Physics.DefaultRaycastLayers & (1 << c.GameObject.Layer)) == 0) continue;
                if (c.Raycast(ray, out _, AimLength)) count++;
            }
        }
        return count;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastNonAllocAllHits()
    {
        var count = 0;
        foreach (var ray in _aimRays) count += Tarn.Engine.Physics.RaycastNonAlloc(ray, _hits, AimLength);
        return count;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastAllHits()
    {
        var count = 0;
        // Takes its hits as a returned array, where RaycastNonAllocAllHits reuses _hits.
        foreach (var ray in _aimRays) count += Tarn.Engine.Physics.RaycastAll(ray, AimLength).Length;
        return count;
    }

    /// <summary>
    /// Counts rays that hit something, not hits, so the result is at most 256 and not comparable
    /// with the all-hits counts.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastNearest()
    {
        var count = 0;
        foreach (var ray in _aimRays)
            if (Tarn.Engine.Physics.Raycast(ray, out _, AimLength)) count++;
        return count;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int BulletSweepAllHits()
    {
        var count = 0;
        foreach (var ray in _sweepRays) count += Tarn.Engine.Physics.RaycastNonAlloc(ray, _hits, SweepLength);
        return count;
    }

    /// <summary>
    /// NextDouble lies in [0, 1), so a draw of 0.25 for -50 to 50 gives -25.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
