using BenchmarkDotNet.Attributes;
using KeraLua;
using Tarn.Scripting;

namespace Tarn.Bench;

/// <summary>
/// Calls from C# into a script function with a string and two numbers (the battle event shape): our typed
/// call and our object[] call, against the raw KeraLua sequence and against NLua. Figures are per call.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LuaFromClrBench
{
    private const string Script = "count = 0 function OnEvent(name, a, b) count = count + a + b end";

    private readonly object[] _args = { "hit", 1.0, 2.0 };
    private LuaBenchStates _states;
    private Tarn.Scripting.LuaFunction _onEvent;
    private NLua.LuaFunction _nluaOnEvent;
    private int _rawRef;

    [GlobalSetup]
    public void Setup()
    {
        _states = new LuaBenchStates(Script);
        _onEvent = _states.Ours.GetFunction("OnEvent");
        _nluaOnEvent = _states.NLua.GetFunction("OnEvent");
        var raw = _states.Raw;
        raw.GetGlobal("OnEvent");
        _rawRef = raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup() => _states.Dispose();

    [Benchmark(Baseline = true, Description = "raw KeraLua sequence")]
    public LuaStatus RawKeraLua()
    {
        var lua = _states.Raw;
        lua.RawGetInteger(LuaRegistry.Index, _rawRef);
        lua.PushString("hit");
        lua.PushNumber(1.0);
        lua.PushNumber(2.0);
        return lua.PCall(3, 0, 0);
    }

    [Benchmark(Description = "typed call")]
    public bool TypedCall() => _onEvent.Call("hit", 1.0, 2.0);

    [Benchmark(Description = "object[] call (CallFunction shape)")]
    public object[] ObjectCall() => _onEvent.Invoke(_args);

    [Benchmark(Description = "NLua call")]
    public object[] NLuaCall() => _nluaOnEvent.Call(_args);
}
