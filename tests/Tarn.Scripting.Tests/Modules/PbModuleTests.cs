/*
 * Runs short Lua chunks in a CodecHost and compares their results, or the errors they raise, with
 * values worked out by hand. Each test makes its own host, through Loaded when it needs the
 * schemas, and disposes it at the end, so options, hooks, cleared types and Lua globals stay
 * within one test. Inside a test they do carry over from one Eval to the next, so the order of the
 * pbOption calls matters: later assertions read the state that earlier ones left. Several results
 * are joined into one string in Lua so that a single assertion covers them.
 */
namespace Tarn.Scripting.Tests.Modules;

/// <summary>The pb interface beyond the wire: schema queries, defaults, options, helpers, files.</summary>
public class PbModuleTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The schemas go in here because a chunk that
    /// names a type before they are loaded fails with "is not loaded".
    /// </summary>
    private static CodecHost Loaded(bool sandboxed = false)
    {
        var h = new CodecHost(sandboxed);
        h.LoadProtos();
        return h;
    }

    [Fact]
    public void Types_fields_and_enums_describe_the_loaded_schema()
    {
        using var h = Loaded();
        // pb.type returns the full name with its leading dot, the last part of that name and the
        // kind. The name asked for may lack the dot, as here, or have it, as in the next
        // assertion.
        Assert.Equal(".tarn.kinds3.Maps.ByNameEntry ByNameEntry map", h.Eval("return table.concat({ pb.type('tarn.kinds3.Maps.ByNameEntry') }, ' ')"));
        Assert.Equal(".tarn.common.Rarity Rarity enum", h.Eval("return table.concat({ pb.type('.tarn.common.Rarity') }, ' ')"));
        Assert.Equal(true, h.Eval("local n = 0 for name, base, kind in pb.types() do n = n + 1 end return n >= 20 and pb.type('nope') == nil"));
        // A field is found by name or by number, and the results start with name, number, type,
        // default and label. For an enum field the type is the full name and the default is the
        // value's name, not its number.
        Assert.Equal("f_int32 1 int32 -7 optional|f_level 8 .tarn.kinds2.Level MID optional", h.Eval(@"
            local a = { pb.field('tarn.kinds2.Defaults', 'f_int32') }
            local b = { pb.field('tarn.kinds2.Defaults', 8) }
            return table.concat(a, ' ') .. '|' .. table.concat(b, ' ')"));
        // The output is not sorted, so the iterator has to give fields 1, 7 and 8 in that order.
        // Strings cannot be packed, hence the plain "repeated" label.
        Assert.Equal("packed_int32:packed unpacked_int64:repeated strings:repeated", h.Eval(@"
            local out = {}
            for name, number, type, default, label in pb.fields('tarn.kinds3.Repeated') do
              if number == 1 or number == 7 or number == 8 then out[#out + 1] = name .. ':' .. label end
            end
            return table.concat(out, ' ')"));
        // The sixth and seventh results are the oneof's name and index. A proto3 optional field
        // sits in a oneof of its own named after it, so 'maybe' reports _maybe, the second one of
        // the message.
        Assert.Equal("text pick 1|maybe _maybe 2", h.Eval(@"
            local n1, _, _, _, _, o1, i1 = pb.field('tarn.kinds3.Choice', 'text')
            local n2, _, _, _, _, o2, i2 = pb.field('tarn.kinds3.Choice', 'maybe')
            return table.concat({ n1, o1, i1 }, ' ') .. '|' .. table.concat({ n2, o2, i2 }, ' ')"));
        Assert.Equal("2 EPIC nil", h.Eval("return table.concat({ pb.enum('tarn.common.Rarity', 'EPIC'), pb.enum('tarn.common.Rarity', 2), tostring(pb.enum('tarn.common.Rarity', 9)) }, ' ')"));
    }

    [Fact]
    public void Absent_fields_get_defaults_as_the_options_say()
    {
        using var h = Loaded();
        // Automatic: proto3 messages get their zeros, proto2 ones nothing.
        Assert.Equal("0 0.0 false  COMMON nil", h.Eval(@"
            local s = pb.decode('tarn.kinds3.Scalars', '')
            return table.concat({ s.f_int32, tostring(s.f_double), tostring(s.f_bool), s.f_string, s.f_enum, tostring(pb.decode('tarn.kinds3.Choice', '').text) }, ' ')"));
        // next ignores metatables, so this proves that the table itself holds no key.
        Assert.Equal(true, h.Eval("return next(pb.decode('tarn.kinds2.Defaults', '')) == nil"));
        pbOption(h, "use_default_values");
        Assert.Equal("-7 18000000000 tarn 01 02 7A true 2.5 -1.25 MID LOW -9000000000", h.Eval(@"
            local d = pb.decode('tarn.kinds2.Defaults', '')
            return table.concat({ d.f_int32, d.f_uint64, d.f_string, pb.tohex(d.f_bytes), tostring(d.f_bool), d.f_double, d.f_float,
              d.f_level, d.f_level_first, d.f_sint64 }, ' ')"));
        pbOption(h, "use_default_metatable");
        // With the metatable option the decoded table stays empty: rawget finds nothing, and the
        // plain read falls through __index to the very table that pb.defaults returns.
        Assert.Equal("nil tarn true", h.Eval(@"
            local d = pb.decode('tarn.kinds2.Defaults', '')
            return tostring(rawget(d, 'f_string')) .. ' ' .. d.f_string .. ' ' .. tostring(getmetatable(d).__index == pb.defaults('tarn.kinds2.Defaults'))"));
        pbOption(h, "no_default_values");
        Assert.Equal(true, h.Eval("return next(pb.decode('tarn.kinds3.Scalars', '')) == nil"));
        pbOption(h, "decode_default_array");
        // The previous option still holds, so without this one 'strings' would be absent and
        // taking its length would raise an error. The absent list now decodes as an empty table.
        Assert.Equal(0L, h.Eval("return #pb.decode('tarn.kinds3.Repeated', '').strings"));
    }

    [Fact]
    public void Enum_and_64_bit_options_change_how_values_read_and_are_accepted()
    {
        using var h = Loaded();
        // 'wire' has no local so that the later chunks can read it. Lua integers are signed, so -1
        // stands for the uint64 with all 64 bits set.
        h.Eval("wire = pb.encode('tarn.kinds3.Scalars', { f_enum = 'EPIC', f_int64 = -5, f_uint64 = -1, f_sfixed64 = 7 })");
        pbOption(h, "enum_as_value");
        Assert.Equal(2L, h.Eval("return pb.decode('tarn.kinds3.Scalars', wire).f_enum"));
        pbOption(h, "int64_as_string");
        // The '#' goes on small values too, as the 7 shows, and the uint64 field prints unsigned:
        // -1 reads as 18446744073709551615.
        Assert.Equal("#-5 #18446744073709551615 #7", h.Eval("local s = pb.decode('tarn.kinds3.Scalars', wire) return s.f_int64 .. ' ' .. s.f_uint64 .. ' ' .. s.f_sfixed64"));
        pbOption(h, "int64_as_hexstring");
        // The digits are the two's complement bits: 2^64 - 5 ends in fb.
        Assert.Equal("#0xfffffffffffffffb", h.Eval("return pb.decode('tarn.kinds3.Scalars', wire).f_int64"));
        pbOption(h, "int64_as_number");
        // Strings in those forms are taken back, and so are enum numbers.
        Assert.Equal(true, h.Eval(@"return pb.encode('tarn.kinds3.Scalars', { f_enum = 2, f_int64 = '#-5', f_uint64 = '#0xffffffffffffffff', f_sfixed64 = '7' }) == wire"));
        Assert.Contains("unknown option 'enum_as_colour'", h.Error("pb.option('enum_as_colour')"));
    }

    [Fact]
    public void Zero_values_of_fields_without_presence_are_left_out_unless_asked_for()
    {
        using var h = Loaded();
        Assert.Equal("", h.Eval("return pb.tohex(pb.encode('tarn.kinds3.Scalars', { f_int32 = 0, f_string = '', f_bool = false, f_enum = 'COMMON', f_double = 0.0 }))"));
        // An optional field has presence, so its zero is written: tag 20 is field 4 as a varint (4
        // * 8 + 0), then the value 00. The proto2 field below works alike, with tag 70 for field
        // 14.
        Assert.Equal("20 00", h.Eval("return pb.tohex(pb.encode('tarn.kinds3.Choice', { maybe = 0 }))"));
        Assert.Equal("70 00", h.Eval("return pb.tohex(pb.encode('tarn.kinds2.Record', { zero = 0 }))"));
        pbOption(h, "encode_default_values");
        Assert.Equal("18 00", h.Eval("return pb.tohex(pb.encode('tarn.kinds3.Scalars', { f_int32 = 0 }))"));
    }

    [Fact]
    public void Decoding_into_a_table_keeps_what_the_bytes_do_not_hold_and_hooks_see_each_message()
    {
        using var h = Loaded();
        // The third argument is filled in place and returned, so r and t are the same table and
        // the key that no field matches survives.
        Assert.Equal("7 kept", h.Eval(@"
            local t = { note = 'kept' }
            local r = pb.decode('tarn.kinds3.Scalars', pb.encode('tarn.kinds3.Scalars', { f_int32 = 7 }), t)
            return r.f_int32 .. ' ' .. (r == t and t.note or 'other table')"));
        // A hook runs once its message is complete, children before parents: the innermost Inner
        // gives RUN, the one around it has no mode in the bytes and shows the default IDLE, and
        // Outer comes last. Hooks stay silent until enable_hooks is set.
        Assert.Equal("RUN,IDLE,top", h.Eval(@"
            local seen = {}
            pb.hook('tarn.kinds3.Outer.Inner', function(t) seen[#seen + 1] = t.mode end)
            pb.hook('tarn.kinds3.Outer', function(t) seen[#seen + 1] = 'top' end)
            pb.option('enable_hooks')
            pb.decode('tarn.kinds3.Outer', pb.encode('tarn.kinds3.Outer', { inner = { children = { { mode = 'RUN' } } } }))
            pb.option('disable_hooks')
            return table.concat(seen, ',')"));
    }

    [Fact]
    public void Unknown_fields_of_every_wire_type_are_skipped_and_repeated_scalars_read_packed_or_not()
    {
        using var h = Loaded();
        // Fields 50-54 of a newer schema: varint, fixed64, bytes, a group holding a field, fixed32; then f_int32 = 5.
        h.SetBytes("newer", Convert.FromHexString("9003" + "07" + "9903" + "0102030405060708" + "A20302" + "6869" +
                                                  "AB03" + "0801" + "AC03" + "B503" + "01020304" + "1805"));
        // The tags are two-byte varints: 90 03 is 16 + 3 * 128 = 400, or field 50 with wire type
        // 0. AB 03 opens group 53 and AC 03 closes it, so the skipper must walk the field inside.
        // One byte too many or too few skipped would lose the final 18 05.
        Assert.Equal("5", h.Eval("local s = pb.decode('tarn.kinds3.Scalars', newer) return tostring(s.f_int32)"));
        // Field 1 is declared packed but starts with two loose elements before a packed block (0A
        // 01 03); field 7 is declared unpacked but starts with a block of two. Elements are
        // appended in the order of the bytes, whichever form they take.
        Assert.Equal("1,2,3|5,6,7", h.Eval(@"
            local r = pb.decode('tarn.kinds3.Repeated', pb.fromhex('08 01 08 02 0A 01 03 3A 02 05 06 38 07'))
            return table.concat(r.packed_int32, ',') .. '|' .. table.concat(r.unpacked_int64, ',')"));
    }

    [Fact]
    public void Hex_helpers_round_trip_bytes()
    {
        using var h = new CodecHost();
        Assert.Equal("00 7F 80 FF", h.Eval("return pb.tohex('\\0\\127\\128\\255')"));
        // Blanks and line breaks between digits are ignored and both letter cases are read, while
        // tohex writes upper case with single spaces.
        Assert.Equal(true, h.Eval("return pb.fromhex('00 7f80\\nFF') == '\\0\\127\\128\\255' and pb.fromhex('') == ''"));
        Assert.Contains("odd number", h.Error("pb.fromhex('ABC')"));
        Assert.Contains("hexadecimal digits expected", h.Error("pb.fromhex('zz')"));
    }

    [Fact]
    public void Clearing_a_type_unlinks_the_fields_that_use_it()
    {
        using var h = Loaded();
        h.Eval("pb.clear('tarn.common.Vec3')");
        // Outer itself stays loaded and keeps its field; the missing type is reported when the
        // field is encoded. Loading the schemas again links it back, and x = 1 then gives five
        // bytes inside field 2: tag 0D and the float 3F800000 in little-endian order.
        Assert.Contains("type '.tarn.common.Vec3' of field 'at' in '.tarn.kinds3.Outer' is not loaded",
            h.Error("pb.encode('tarn.kinds3.Outer', { at = { x = 1 } })"));
        Assert.Equal("nil", h.Eval("return tostring(pb.type('tarn.common.Vec3'))"));
        h.LoadProtos();
        Assert.Equal("12 05 0D 00 00 80 3F", h.Eval("return pb.tohex(pb.encode('tarn.kinds3.Outer', { at = { x = 1 } }))"));
        h.Eval("pb.clear()");
        Assert.Contains("type 'tarn.kinds3.Outer' is not loaded", h.Error("pb.encode('tarn.kinds3.Outer', {})"));
    }

    [Fact]
    public void Loadfile_reads_through_the_script_reader_in_the_sandbox_and_nowhere_else()
    {
        using var h = Loaded(sandboxed: true);
        Assert.Equal("08 2A", h.Eval("return pb.tohex(pb.encode('tarn.kinds2.Record', { id = 42 }))"));
        Assert.Equal("false no file 'missing.pb' in the script reader",
            h.Eval("local ok, e = pb.loadfile('missing.pb') return tostring(ok) .. ' ' .. e"));
        // The names never reach the reader, which may join them to its folders without a check of its own.
        var asked = new List<string>();
        // The reader is swapped after the schemas are loaded, so the list holds just the names
        // asked for from here on.
        h.Lua.FileReader = name => { asked.Add(name); return null; };
        // The backslashes are halved twice, by C# and by Lua, so the last name reaches pb as
        // a\..\b.pb.
        foreach (var name in new[] { "../../../../etc/passwd", "proto/../../x.pb", "/etc/hostname", "a\\\\..\\\\b.pb" })
            Assert.Contains("a relative name without '..' expected", (string)h.Eval($"local ok, e = pb.loadfile('{name}') return e"));
        // register_file raises an error where pb.loadfile returns false and the reason, hence
        // Error here and Eval above.
        Assert.Contains("a relative name without '..' expected", h.Error("require('protobuf').register_file('../x.pb')"));
        Assert.Empty(asked);
    }

    [Fact]
    public void Bad_values_are_named_in_the_error()
    {
        using var h = Loaded();
        // The cases share one host, so a failed encode must leave the state usable for the next.
        // In the last one r is listed among its own children, and just a depth limit can end the
        // recursion.
        var cases = new (string Lua, string Message)[]
        {
            ("pb.encode('tarn.kinds3.Scalars', { f_int32 = 'x' })", "bad value for field 'f_int32' (integer expected, got string)"),
            ("pb.encode('tarn.kinds3.Scalars', { f_string = {} })", "bad value for field 'f_string' (string expected, got table)"),
            ("pb.encode('tarn.kinds3.Scalars', { f_enum = 'PURPLE' })", "no value 'PURPLE' in enum '.tarn.common.Rarity'"),
            ("pb.encode('tarn.kinds3.Repeated', { points = 5 })", "bad value for field 'points' (table expected, got number)"),
            ("pb.encode('tarn.kinds3.Outer', { at = 'here' })", "bad value for field 'at' (table expected, got string)"),
            ("pb.encode('tarn.common.Rarity', {})", "'.tarn.common.Rarity' is an enum, not a message"),
            ("local t = {} t.inner = { children = { t.inner } } local r = { mode = 'RUN' } r.children = { r } pb.encode('tarn.kinds3.Outer.Inner', r)", "nested too deeply"),
        };
        foreach (var (lua, message) in cases) Assert.Contains(message, h.Error(lua));
    }

    /// <summary>
    /// Sets an option in the host's Lua state, where it holds until another call changes it.
    /// </summary>
    private static void pbOption(CodecHost h, string name) => h.Eval($"pb.option('{name}')");
}
