/*
 * Times rebuilding a render list for one camera over a fixed, seeded scene of mixed primitives.
 * The same list object is filled again on every call, and Setup builds it once first, so its
 * storage has already grown when measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Bench;

/// <summary>Building one camera's render list over 1 000 renderers, a tenth of them transparent; allocates nothing.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class RenderListBenchmarks
{
    private EngineHost _host;
    private Camera _camera;
    private readonly RenderList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _camera = new GameObject("cam").AddComponent<Camera>();
        var glass = new Material("glass") { Transparent = true };
        var random = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            var go = Primitives.CreateObject((PrimitiveType)(i % 6));
            go.Transform.Position = new Vector3(random.Next(-60, 60), random.Next(-5, 10), random.Next(-20, 200));
            // Every tenth object gets the shared glass material. Those indices are even, so of the
            // six primitive types only 0, 2 and 4 turn transparent.
            if (i % 10 == 0) go.GetComponent<MeshRenderer>().Material = glass;
        }
        _list.Build(_camera);
        Console.WriteLine($"// {_list.Count} of 1000 renderers in view, {_list.Count - _list.OpaqueCount} transparent");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Build()
    {
        _list.Build(_camera);
        return _list.Count;
    }
}
