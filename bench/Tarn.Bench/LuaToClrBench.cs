/*
 * Measures calls from Lua into C# by running a whole script loop per invocation, which spreads the
 * one entry from C# over 1000 inner calls. Setup loads the script into the states of
 * LuaBenchStates and fetches the function handles once, so most benchmarks only call a handle. Our
 * state and NLua run the same Method, Get and Set bodies on the same target object, while the raw
 * state runs RawFunction over its registered add.
 */
using BenchmarkDotNet.Attributes;
using Tarn.Scripting;

namespace Tarn.Bench;

/// <summary>
/// Calls from Lua into C#: an instance method taking two numbers and returning one, against a raw KeraLua
/// C function doing the same and against NLua; plus property reads and writes and a string argument.
/// Each benchmark runs a Lua loop of <see cref="Calls"/> calls; figures are per call.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LuaToClrBench
{
    /// <summary>
    /// Must equal the loop bound of 1000 written out in the script, because BenchmarkDotNet divides
    /// each invocation's time by it.
    /// </summary>
    private const int Calls = 1000;

    /// <summary>
    /// Objects and plain functions are copied into locals before the loops, which keeps global
    /// lookups out of the figures. In Static, the "and" yields nil instead of an index error in a
    /// state that has no LuaBenchTarget.
    /// </summary>
    private const string Script = @"
        function Method() local t, s = target, 0 for i = 1, 1000 do s = t:Add(s, 1) end return s end
        function MethodOnly() local t, s = methods, 0 for i = 1, 1000 do s = t:Add(s, 1) end return s end
        function Static() local f, s = LuaBenchTarget and LuaBenchTarget.AddStatic, 0 for i = 1, 1000 do s = f(s, 1) end return s end
        function RawFunction() local f, s = add, 0 for i = 1, 1000 do s = f(s, 1) end return s end
        function Get() local t, s = target, 0 for i = 1, 1000 do s = s + t.Value end return s end
        function Set() local t = target for i = 1, 1000 do t.Value = i end end
        function StringArg() local t, s = target, 0 for i = 1, 1000 do s = s + t:Length('hit') end return s end";

    private LuaBenchStates _states;
    private LuaFunction _method, _methodOnly, _static, _get, _set, _string;
    private NLua.LuaFunction _nluaMethod, _nluaGet, _nluaSet;

    [GlobalSetup]
    public void Setup()
    {
        _states = new LuaBenchStates(Script);
        _method = _states.Ours.GetFunction("Method");
        _methodOnly = _states.Ours.GetFunction("MethodOnly");
        _static = _states.Ours.GetFunction("Static");
        _get = _states.Ours.GetFunction("Get");
        _set = _states.Ours.GetFunction("Set");
        _string = _states.Ours.GetFunction("StringArg");
        // Looks the function up once and pops it again, leaving the stack as it was; the benchmark
        // fetches it by name on each invocation.
        _states.Raw.GetGlobal("RawFunction");
        _states.Raw.Pop(1);
        _nluaMethod = _states.NLua.GetFunction("Method");
        _nluaGet = _states.NLua.GetFunction("Get");
        _nluaSet = _states.NLua.GetFunction("Set");
    }

    [GlobalCleanup]
    public void Cleanup() => _states.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw KeraLua C function")]
    public void RawKeraLua()
    {
        var lua = _states.Raw;
        // One lookup by name per invocation, spread over 1000 calls. Asking PCall for no results
        // drops the loop's sum, so the stack does not grow.
        lua.GetGlobal("RawFunction");
        lua.PCall(0, 0, 0);
    }

    /// <summary>
    /// The script's t:Add(s, 1) looks Add up on the object in every pass, so the figure includes
    /// finding the member as well as calling it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "bound instance method")]
    public bool InstanceMethod() => _method.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "bound instance method, class without properties")]
    public bool InstanceMethodOnly() => _methodOnly.Call();

    /// <summary>
    /// AddStatic is read into a local before the loop, so no member lookup is repeated per call.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "bound static method")]
    public bool StaticMethod() => _static.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua instance method")]
    public object NLuaMethod() => _nluaMethod.Call();

    /// <summary>
    /// Each pass also adds the value to a Lua number, so that addition is in the figure.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "bound property get")]
    public bool PropertyGet() => _get.Call();

    /// <summary>
    /// Leaves Value at 1000 on the shared target. Add includes Value in its sum, so a later Method
    /// run on that object returns another number for the same work.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "bound property set")]
    public bool PropertySet() => _set.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua property get")]
    public object NLuaPropertyGet() => _nluaGet.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua property set")]
    public object NLuaPropertySet() => _nluaSet.Call();

    /// <summary>
    /// The argument is one constant of the script, so each pass hands over the same Lua string;
    /// each call returns 3 and the loop sums to 3000.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "bound method, cached string argument")]
    public bool StringArgument() => _string.Call();
}
