using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Tarn.Engine;
using Tarn.Scripting;
using Tarn.Scripting.Tests.Modules;
using BattleReport = Tarn.Scripting.Tests.Protos.Game.BattleReport;

namespace Tarn.Bench;

/// <summary>
/// A typical battle report (about thirty fields, nested and repeated) encoded from and decoded to Lua tables by
/// pb and by the protobuf wrapper, beside Google.Protobuf writing and parsing the same message as C# objects.
/// The Lua side runs a loop of <see cref="Batch"/> calls per invoke, so the figures are per message; what a
/// message costs the Lua heap is printed at setup (Lua memory is outside the managed allocation column).
/// <see cref="TableWalkFromCSharp"/> is the least a codec written in C# behind the binding would do: visit every
/// value of the table through the binding's native calls, writing nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CodecBench
{
    private const int Batch = 200;

    private EngineWorld _world;
    private LuaState _lua;
    private LuaFunction _pbEncode, _pbDecode, _protobufEncode, _protobufDecode;
    private BattleReport _report;
    private byte[] _bytes;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _lua = new LuaState { FileReader = new LuaDirectoryReader(AppContext.BaseDirectory).Read };
        _lua.OpenNativeModules(LuaNativeModules.Libraries.Where(m => m.Bundled));
        _lua.DoString($@"
            pb = require 'pb'
            protobuf = require 'protobuf'
            assert(pb.loadfile('protos.pb'))
            protobuf.register_file('protos.pb')
            local T = 'tarn.game.BattleReport'
            report = {BattleReports.TypicalLua}
            bytes = pb.encode(T, report)
            local function loop(f, arg) return function(n) for i = 1, n do f(T, arg) end end end
            pb_encode, pb_decode = loop(pb.encode, report), loop(pb.decode, bytes)
            protobuf_encode, protobuf_decode = loop(protobuf.encode, report), loop(protobuf.decode, bytes)
            -- Bytes a call leaves on the Lua heap with the collector stopped: what it allocated.
            function heap_cost(f)
              collectgarbage() collectgarbage('stop')
              local before = collectgarbage('count')
              f(100)
              local kb = collectgarbage('count') - before
              collectgarbage('restart')
              return kb * 1024 / 100
            end");
        _pbEncode = _lua.GetFunction("pb_encode");
        _pbDecode = _lua.GetFunction("pb_decode");
        _protobufEncode = _lua.GetFunction("protobuf_encode");
        _protobufDecode = _lua.GetFunction("protobuf_decode");
        _report = BattleReports.Typical();
        _bytes = _report.ToByteArray();
        var costs = _lua.DoString("return heap_cost(pb_encode), heap_cost(pb_decode), heap_cost(protobuf_encode), heap_cost(protobuf_decode), #bytes");
        Console.WriteLine($"// Lua heap bytes per message: pb encode {costs[0]:F0}, pb decode {costs[1]:F0}, " +
                          $"protobuf encode {costs[2]:F0}, protobuf decode {costs[3]:F0}; message {costs[4]} bytes, Google.Protobuf's {_bytes.Length}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in new[] { _pbEncode, _pbDecode, _protobufEncode, _protobufDecode }) f.Dispose();
        _lua.Dispose();
        _world.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void PbEncode() => _pbEncode.Call(Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void PbDecode() => _pbDecode.Call(Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ProtobufEncode() => _protobufEncode.Call(Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ProtobufDecode() => _protobufDecode.Call(Batch);

    [Benchmark]
    public unsafe long TableWalkFromCSharp()
    {
        var L = _lua.L;
        LuaStack.PushGlobals(L);
        LuaStack.GetField(L, -1, "report");
        var n = Walk(L, LuaApi.lua_gettop(L));
        LuaApi.lua_settop(L, -3);
        return n;
    }

    private static unsafe long Walk(IntPtr L, int table)
    {
        long n = 0;
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, table) != 0)
        {
            nuint len;
            switch (LuaApi.lua_type(L, -1))
            {
                case 5: n += Walk(L, LuaApi.lua_gettop(L)); break;
                case 4: LuaApi.lua_tolstring(L, -1, &len); n += (long)len; break;
                case 3: n += LuaApi.lua_tointegerx(L, -1, null); break;
                default: n += LuaApi.lua_toboolean(L, -1); break;
            }
            LuaApi.lua_settop(L, -2);
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int GoogleProtobufWrite()
    {
        var n = 0;
        for (var i = 0; i < Batch; i++) n += _report.ToByteArray().Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int GoogleProtobufParse()
    {
        var n = 0;
        for (var i = 0; i < Batch; i++) n += BattleReport.Parser.ParseFrom(_bytes).Shots.Count;
        return n;
    }
}
