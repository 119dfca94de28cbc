using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Scripting;

namespace Tarn.Bench;

/// <summary>
/// One engine frame with the script frame driver calling Update, LateUpdate and FixedUpdate, with the watchdog
/// on (its default limit) and off: an idle script, and one whose Update runs a few hundred instructions of
/// arithmetic and table work each frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LuaWatchdogBench
{
    private const string Idle = @"
        frames = 0
        function Update(dt, udt) frames = frames + 1 end
        function LateUpdate() end
        function FixedUpdate(fdt) end";

    private const string Busy = @"
        frames, sum = 0, 0
        local cells = {}
        function Update(dt, udt)
          frames = frames + 1
          for i = 1, 64 do
            local v = (cells[i] or 0) * 0.5 + i * dt
            cells[i] = v
            sum = sum + v
          end
        end
        function LateUpdate() sum = sum * 0.999 end
        function FixedUpdate(fdt) sum = sum + fdt end";

    [Params(false, true)]
    public bool Watchdog;

    [Params("idle", "busy")]
    public string Script;

    private EngineWorld _world;
    private LuaState _lua;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _lua = new LuaState { CallTimeLimit = Watchdog ? LuaState.DefaultCallTimeLimit : Timeout.InfiniteTimeSpan };
        _lua.DoString(Script == "idle" ? Idle : Busy);
        new GameObject("driver").AddComponent<LuaLooper>().State = _lua;
        for (var i = 0; i < 10; i++) _world.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _lua.Dispose();
    }

    [Benchmark]
    public void Frame() => _world.Step(1.0 / 60);
}
