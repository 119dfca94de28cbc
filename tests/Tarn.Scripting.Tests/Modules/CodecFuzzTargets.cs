namespace Tarn.Scripting.Tests.Modules;

/// <summary>
/// One entry per decoder for a fuzzer: each takes any bytes and returns whether they decoded. A Lua error is a
/// normal outcome; anything else (an exception here, a crash of the process) is a finding. One state serves every call.
/// </summary>
public sealed class CodecFuzzTargets : IDisposable
{
    private readonly CodecHost _host = new(sandboxed: true);

    public CodecFuzzTargets()
    {
        _host.LoadProtos();
        _host.Eval(@"
            protobuf = require 'protobuf'
            protobuf.register_file('protos.pb')
            local core, sproto = require 'sproto.core', require 'sproto'
            local sp = sproto.parse [[
              .Person { name 0 : string  age 1 : integer  marital 2 : boolean  children 3 : *Person  pairs 4 : *Pair()
                        by_name 5 : *Person(name)  weight 6 : double  weights 7 : *double  money 8 : integer(2) }
              .Pair { key 0 : string  value 1 : integer }
            ]]
            local function try(f, ...) return (pcall(f, ...)) end
            fuzz = {
              pb_decode = function(hex) return try(pb.decode, 'tarn.game.BattleReport', pb.fromhex(hex)) end,
              pb_load = function(hex) local ok = pb.load(pb.fromhex(hex)) return ok end,
              protobuf_decode = function(hex) return protobuf.decode('tarn.kinds2.Record', pb.fromhex(hex)) ~= false end,
              sproto_decode = function(hex) return try(sp.decode, sp, 'Person', pb.fromhex(hex)) end,
              sproto_unpack = function(hex) return try(core.unpack, pb.fromhex(hex)) end,
              sproto_schema = function(hex) return try(core.newproto, pb.fromhex(hex)) end,
            }");
    }

    /// <summary>The state the entries run in, for making seeds.</summary>
    public CodecHost Host => _host;

    public bool PbDecode(ReadOnlySpan<byte> data) => Run("pb_decode", data);

    /// <summary>A descriptor set; a damaged one may replace nothing, so the set the others use is loaded again after.</summary>
    public bool PbLoad(ReadOnlySpan<byte> data)
    {
        var ok = Run("pb_load", data);
        _host.LoadProtos();
        return ok;
    }

    public bool ProtobufDecode(ReadOnlySpan<byte> data) => Run("protobuf_decode", data);

    public bool SprotoDecode(ReadOnlySpan<byte> data) => Run("sproto_decode", data);

    public bool SprotoUnpack(ReadOnlySpan<byte> data) => Run("sproto_unpack", data);

    public bool SprotoSchema(ReadOnlySpan<byte> data) => Run("sproto_schema", data);

    /// <summary>Memory the state holds after a full collection, to see that nothing piles up call after call.</summary>
    public int MemoryKb()
    {
        _host.Lua.Collect();
        return _host.Lua.MemoryKb;
    }

    private bool Run(string target, ReadOnlySpan<byte> data)
    {
        var r = _host.Lua.DoString($"return fuzz.{target}('{Convert.ToHexString(data)}')")
            ?? throw new InvalidOperationException($"fuzz target {target} raised outside its protected call");
        return (bool)r[0];
    }

    public void Dispose() => _host.Dispose();
}
