/*
 * Tests the 'protobuf' Lua module side by side with pb in one sandboxed state, so its bytes can be
 * compared with pb's directly. Registered prepares that state and leaves the module in the global
 * 'protobuf', which the chunks of the tests then use. The tests cover encoding and decoding,
 * defaults read through a metatable, and the two ways of failing: decode returns false and a
 * reason, while the register functions raise an error.
 */
namespace Tarn.Scripting.Tests.Modules;

/// <summary>The protobuf wrapper over protobuf.c: the same bytes as pb, its own defaults and errors.</summary>
public class ProtobufModuleTests
{
    private static CodecHost Registered()
    {
        var h = new CodecHost(sandboxed: true);
        h.LoadProtos();
        h.Eval("protobuf = require 'protobuf' protobuf.register_file('protos.pb')");
        return h;
    }

    [Fact]
    public void It_writes_the_bytes_pb_writes_and_reads_them_back()
    {
        using var h = Registered();
        h.Eval($"report = {BattleReports.TypicalLua}");
        Assert.Equal(true, h.Eval("return protobuf.encode('tarn.game.BattleReport', report) == pb.encode('tarn.game.BattleReport', report)"));
        Assert.Equal("Sniper Wolf 8 barrel 3", h.Eval(@"
            local r = protobuf.decode('tarn.game.BattleReport', pb.encode('tarn.game.BattleReport', report))
            return table.concat({ r.player_name, #r.shots, r.targets[4].kind, r.counters.misses }, ' ')"));
        // Given a function, encode passes it the bytes and the remaining arguments and returns its
        // result: id 12 times the extra 1 is 12.
        Assert.Equal(12L, h.Eval("return protobuf.encode('tarn.kinds2.Record', { id = 12 }, function(bytes, extra) return pb.decode('tarn.kinds2.Record', bytes).id * extra end, 1)"));
    }

    [Fact]
    public void Decoded_messages_read_absent_fields_as_their_defaults()
    {
        using var h = Registered();
        // rawget comes last in the list, after f_string was read, so it also shows that reading a
        // default does not store it in the message.
        Assert.Equal("tarn -7 MID nil", h.Eval(@"
            local d = protobuf.decode('tarn.kinds2.Defaults', '')
            return table.concat({ d.f_string, d.f_int32, d.f_level, tostring(rawget(d, 'f_string')) }, ' ')"));
        Assert.Equal(9L, h.Eval("return protobuf.enum_id('tarn.kinds2.Level', 'HIGH')"));
        Assert.Equal("nil", h.Eval("return tostring(protobuf.enum_id('tarn.kinds2.Level', 'NONE'))"));
        Assert.Equal(-7L, h.Eval("return protobuf.default('tarn.kinds2.Defaults').f_int32"));
    }

    [Fact]
    public void Bad_bytes_give_false_and_the_reason_and_a_bad_set_an_error()
    {
        using var h = Registered();
        // Byte 18 is the tag of field 2 with a length, 5 is that length, and two bytes follow. The
        // descriptor set below is cut short in the same way in field 1.
        Assert.Equal("false damaged message of type '.tarn.kinds2.Record': a value runs past the end",
            h.Eval("local ok, e = protobuf.decode('tarn.kinds2.Record', '\\18\\5ab') return tostring(ok) .. ' ' .. e:gsub('^.-: ', '', 0)"));
        Assert.Contains("bad descriptor set", h.Error("protobuf.register('\\10\\5ab')"));
        Assert.Contains("no file 'missing.pb' in the script reader", h.Error("protobuf.register_file('missing.pb')"));
    }
}
