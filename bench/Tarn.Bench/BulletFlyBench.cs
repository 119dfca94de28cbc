using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Bench;

/// <summary>
/// One bullet's frame step (move and all-hits sweep) down a 180-unit lane through a field of 100 targets:
/// 80 role figures (body and head colliders) flanking the lane and 20 bushes on it, which the sweeps
/// cross and find already handled. Results are per frame step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class BulletFlyBench
{
    private const int Roles = 80;
    private const int Bushes = 20;
    private const int StepsPerFlight = 128;
    private static readonly Vector3 Muzzle = new(0f, 1f, 0f);

    private EngineHost _host;
    private BulletFlyBehaviour _bullet;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var random = new Random(42);
        for (var i = 0; i < Roles; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var role = new GameObject("Role" + i) { Layer = (int)BattleLayer.BattleRole };
            role.Transform.Position = new Vector3(side * (1.5f + (float)random.NextDouble() * 20f), 0f, (float)random.NextDouble() * 200f);
            Part(role, "Body", new Vector3(0f, 0.9f, 0f)).AddComponent<CapsuleCollider>();
            Part(role, "Head", new Vector3(0f, 1.6f, 0f)).AddComponent<SphereCollider>();
        }
        for (var i = 0; i < Bushes; i++)
        {
            var bush = new GameObject("Bush" + i) { Layer = (int)BattleLayer.BattleGrass };
            bush.Transform.Position = new Vector3(0f, 0.5f, 9f * i + 5f);
            bush.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }
        var go = new GameObject("Bullet");
        go.Transform.Position = Muzzle;
        _bullet = go.AddComponent<BulletFlyBehaviour>();
        _bullet.Fire(Vector3.UnitZ, 1, null);
        // A first flight down the whole lane handles every bush once, as a real bullet would have.
        Flight();
        Console.WriteLine($"// {Roles * 2 + Bushes} colliders, {_bullet.hitTargetDic.Count} handled on the lane");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = StepsPerFlight)]
    public Vector3 BulletFrameStep() => Flight();

    private Vector3 Flight()
    {
        _bullet.Transform.Position = Muzzle;
        _bullet.lastPos = Muzzle;
        for (var i = 0; i < StepsPerFlight; i++) _bullet.FlyOneFrame();
        return _bullet.lastPos;
    }

    private static GameObject Part(GameObject role, string name, Vector3 localPosition)
    {
        var part = new GameObject(name) { Layer = (int)BattleLayer.BattleRole };
        part.Transform.SetParent(role.Transform, false);
        part.Transform.LocalPosition = localPosition;
        return part;
    }
}
