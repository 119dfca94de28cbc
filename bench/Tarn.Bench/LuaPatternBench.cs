using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Scripting;

namespace Tarn.Bench;

/// <summary>
/// The string library's pattern functions against the bounded ones scripts get (the sandbox's): the same Lua loop of
/// 100 calls on a short line of text, as menus and chat parsing use them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LuaPatternBench
{
    private const string Calls = """
        local line = "player=Ann score=1200 stars=3 battle=12 time=2027-01-04T08:00:00"
        local find, match, gsub, gmatch = string.find, string.match, string.gsub, string.gmatch
        cases = {
          find = function() for i = 1, 100 do find(line, "stars=(%d+)") end end,
          match = function() for i = 1, 100 do match(line, "^player=(%w+)%s+score=(%d+)") end end,
          gsub = function() for i = 1, 100 do gsub(line, "%d", "#") end end,
          gmatch = function() for i = 1, 100 do for k, v in gmatch(line, "(%w+)=(%S+)") do end end end,
        }
        """;

    [Params(false, true)]
    public bool Bounded;

    [Params("find", "match", "gsub", "gmatch")]
    public string Case;

    private EngineWorld _world;
    private LuaState _lua;
    private LuaFunction _case;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _lua = new LuaState();
        if (Bounded) _lua.Sandbox();
        _lua.DoString(Calls);
        _case = _lua.GetFunction("cases." + Case);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _case.Dispose();
        _lua.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public bool HundredCalls() => _case.Call();
}
