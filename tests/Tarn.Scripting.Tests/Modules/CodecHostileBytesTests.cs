/*
 * Feeds damaged or oversized input to the pb, protobuf and sproto decoders, and checks both the
 * error text and that the same state still works afterwards. The theories take rows of hex or Lua
 * text, load them into a fresh CodecHost as a global, and expect a named error; the facts build
 * larger input for nesting, memory use and type changes during a decode. The pb tests load
 * protos.pb first, while the sproto tests start from the Sproto helper, whose schema fixes the
 * tags that the raw bytes refer to.
 */
namespace Tarn.Scripting.Tests.Modules;

/// <summary>Bytes made to hurt the decoders: each is a Lua error naming the damage, and the state goes on.</summary>
public class CodecHostileBytesTests
{
    /// <summary>
    /// Each row is a label, a message type, the bytes and a part of the expected error. In a key
    /// the low three bits are the wire type and the rest the field number: 72 is field 14 with type
    /// 2, so 72 05 41 42 claims five bytes and has two. In 18 96 the last byte has its high bit
    /// set, which promises another byte that never comes.
    /// </summary>
    public static TheoryData<string, string, string, string> PbCases() => new()
    {
        { "truncated varint", "tarn.kinds3.Scalars", "18 96", "a value runs past the end" },
        { "eleven-byte varint", "tarn.kinds3.Scalars", "18 FF FF FF FF FF FF FF FF FF FF 01", "a value runs past the end" },
        { "tenth varint byte past 64 bits", "tarn.kinds3.Scalars", "18 FF FF FF FF FF FF FF FF FF 7F", "a value runs past the end" },
        { "string field as a varint", "tarn.kinds3.Scalars", "70 01", "a field of the wrong wire type" },
        { "message field as fixed32", "tarn.kinds3.Outer", "0D 00 00 00 00", "a field of the wrong wire type" },
        { "length past the end", "tarn.kinds3.Scalars", "72 05 41 42", "a value runs past the end" },
        { "length near 2^64", "tarn.kinds3.Scalars", "72 FF FF FF FF FF FF FF FF FF 01", "a value runs past the end" },
        { "wire type 7", "tarn.kinds3.Scalars", "1F", "a bad field key" },
        { "field number 0", "tarn.kinds3.Scalars", "00 01", "a bad field key" },
        { "key past 32 bits", "tarn.kinds3.Scalars", "80 80 80 80 80 01", "a bad field key" },
        { "end of a group never opened", "tarn.kinds3.Scalars", "1C", "an end of group out of place" },
        { "group without its end", "tarn.kinds2.Record", "53 5A 01 61", "a group without its end" },
        { "unknown group without its end", "tarn.kinds3.Scalars", "9B 06 08 01", "a damaged unknown field" },
        { "packed fixed32 cut in a value", "tarn.kinds3.Repeated", "22 03 01 02 03", "a value runs past the end" },
        { "packed run claiming 2 GiB", "tarn.kinds3.Repeated", "0A FF FF FF FF 07 01", "a packed field runs past the end" },
        { "map entry cut inside", "tarn.kinds3.Maps", "0A 04 0A 09 61 62", "a value runs past the end" },
        { "nested message past its parent", "tarn.kinds3.Outer", "0A 02 12 05", "a value runs past the end" },
    };

    [Theory]
    [MemberData(nameof(PbCases))]
    public void Pb_and_protobuf_refuse_damaged_messages(string what, string type, string hex, string message)
    {
        using var h = new CodecHost();
        h.LoadProtos();
        // protobuf keeps its own entry point for descriptors, so the set is registered here as
        // well as loaded through pb.
        h.Eval("protobuf = require 'protobuf' protobuf.register_file('protos.pb')");
        h.SetBytes("bad", Convert.FromHexString(hex.Replace(" ", "")));
        Assert.Contains(message, h.Error($"pb.decode('{type}', bad)"));
        // Unlike pb.decode, protobuf.decode reports damage by returning false. If it raised
        // instead, Eval would fail the test; tostring drops any further result.
        Assert.Equal("false", h.Eval($"return tostring(protobuf.decode('{type}', bad))"));
        // The Lua escapes are the bytes 8 and 7: field 1 as a varint with the value 7. Decoding it
        // in the same state shows that the errors above left the codec usable.
        Assert.True(h.Eval("return pb.decode('tarn.kinds2.Record', '\\8\\7').id") is 7L, what + ": the codec goes on");
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_while_the_limit_itself_decodes()
    {
        using var h = new CodecHost();
        h.LoadProtos();
        // Outer.Inner { children = { Inner { children = { ... } } } }: field 2, length-delimited, wrapped n times.
        static byte[] Nest(int depth)
        {
            // Empty bytes are a valid message without fields, so they serve as the innermost one.
            // Nest(2) gives 12 02 12 00.
            var b = Array.Empty<byte>();
            for (var i = 0; i < depth; i++)
            {
                var len = new List<byte>();
                // Writes the length as a varint, seven bits at a time with the lowest first,
                // setting the high bit while more follow. The 65th wrap is the first to need two
                // bytes: its content is 128 bytes long, written 80 01.
                for (var v = (uint)b.Length; ; v >>= 7) { if (v < 0x80) { len.Add((byte)v); break; } len.Add((byte)(v | 0x80)); }
                b = new byte[] { 0x12 }.Concat(len).Concat(b).ToArray();
            }
            return b;
        }
        // 99 wraps make 100 messages, counting the outermost, and this depth must still decode.
        h.SetBytes("deep", Nest(99));
        // Walks down the first child of each level. The loop ends because the innermost message
        // has no children entry at all, and n then counts the 99 steps taken.
        Assert.Equal(true, h.Eval("local t = pb.decode('tarn.kinds3.Outer.Inner', deep) local n = 0 while t.children do t = t.children[1] n = n + 1 end return n == 99"));
        // The bytes are well formed at every level, so only the depth can be the reason for the
        // refusal.
        h.SetBytes("deeper", Nest(2000));
        Assert.Contains("nested too deeply", h.Error("pb.decode('tarn.kinds3.Outer.Inner', deeper)"));
    }

    [Fact]
    public void A_huge_packed_run_costs_memory_in_proportion_to_its_bytes()
    {
        using var h = new CodecHost();
        h.LoadProtos();
        h.Lua.Collect();
        // Collected first, so that garbage from loading the descriptors does not blur the
        // comparison.
        var before = h.Lua.MemoryKb;
        // One MiB of zeros as packed_int32: a million elements, each a byte on the wire.
        Assert.Equal(1L << 20, h.Eval("local n = 1 << 20 local t = pb.decode('tarn.kinds3.Repeated', '\\10\\128\\128\\64' .. string.rep('\\0', n)) return #t.packed_int32"));
        h.Lua.Collect();
        // The decoded table was local to its chunk, so the collection before this can free it. The
        // bound of 64 MiB is therefore on what the state keeps after the decode.
        Assert.True(h.Lua.MemoryKb - before < 64 * 1024, $"{h.Lua.MemoryKb - before} KiB kept");
    }

    /// <summary>
    /// The low pause keeps the collector starting new cycles, so that finalizers of the 3000 dead
    /// tables run while decode allocates. The armed flag limits the attempts at pb.clear to the
    /// decode itself, and pcall turns each outcome into text in seen. When a finalizer runs is not
    /// fixed, hence up to ten rounds, and the test fails if none ran in time. The decode must still
    /// return all 1000 shots, and the type must still exist at the end.
    /// </summary>
    [Fact]
    public void A_finalizer_that_changes_the_types_in_the_middle_of_a_decode_is_refused()
    {
        using var h = new CodecHost();
        h.LoadProtos();
        // Finalizers run inside allocations, so inside a decode; one that clears the types must not free them there.
        Assert.Equal(true, h.Eval(@"
            local report = { shots = {} }
            for i = 1, 1000 do report.shots[i] = { target = i, hit = { x = 1.0 } } end
            local bytes = pb.encode('tarn.game.BattleReport', report)
            local seen, armed = {}, false
            collectgarbage('incremental', 10, 100)
            for round = 1, 10 do
              for i = 1, 3000 do
                setmetatable({}, { __gc = function()
                  if armed then local ok, e = pcall(pb.clear) seen[#seen + 1] = ok and 'cleared' or e end
                end })
              end
              armed = true
              local shots = #pb.decode('tarn.game.BattleReport', bytes).shots
              armed = false
              assert(shots == 1000)
              if #seen > 0 then break end
            end
            collectgarbage('incremental', 200, 100)
            assert(#seen > 0, 'no finalizer ran during a decode')
            for _, e in ipairs(seen) do assert(e:find('the types cannot change while a message is being encoded or decoded'), e) end
            return pb.type('tarn.game.BattleReport') ~= nil"));
    }

    [Fact]
    public void Damaged_descriptor_sets_are_refused_and_what_was_loaded_stays()
    {
        using var h = new CodecHost();
        h.LoadProtos();
        var set = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "protos.pb"));
        // Each cut has to fall inside an entry of the set: a descriptor set is a list of files, so
        // one cut exactly between two files could still be valid. The set must also be longer than
        // 100 bytes for the third cut.
        foreach (var cut in new[] { 1, 7, 100, set.Length / 2, set.Length - 1 })
        {
            h.SetBytes("bad", set[..cut]);
            // The inner parentheses keep only the first result of pb.load, which reports failure
            // by a false value and a message instead of raising.
            Assert.Equal("false", h.Eval("return tostring((pb.load(bad)))"));
        }
        var garbage = new byte[4096];
        // Seeded, so the garbage is the same on each run and the result does not vary.
        new Random(29).NextBytes(garbage);
        h.SetBytes("bad", garbage);
        Assert.Equal("false", h.Eval("return tostring((pb.load(bad)))"));
        // The lengths in this set add up, 0x0C counting the twelve bytes after it, so it is
        // refused for its content and not for being cut short. That is why the exact message is
        // compared here.
        h.SetBytes("bad", new byte[] { 0x0A, 0x0C, 0x22, 0x0A, 0x0A, 0x01, 0x41, 0x12, 0x05, 0x0A, 0x01, 0x78, 0x18, 0x00 });
        Assert.Equal("false a field number out of range", h.Eval("local ok, e = pb.load(bad) return tostring(ok) .. ' ' .. e"));
        // The types come from the LoadProtos call at the start; decoding with them shows that no
        // refused set removed them.
        Assert.Equal(7L, h.Eval("return pb.decode('tarn.kinds2.Record', '\\8\\7').id"));
    }

    /// <summary>
    /// A message starts with a 16-bit little-endian count of field words, then the words, then data
    /// blocks with 32-bit lengths. 05 00 00 00 announces five words and has one. In 01 00 00 00 10
    /// 00 00 00 41 the one word is 0, which points to a data block; that block claims 16 bytes and
    /// has one. A nonzero even word holds the value itself, so 04 offers a number where the name
    /// must be a string.
    /// </summary>
    public static TheoryData<string, string, string, string> SprotoCases() => new()
    {
        { "header cut", "Person", "03", "the header runs past the end" },
        { "field words past the end", "Person", "05 00 00 00", "the header runs past the end" },
        { "data block past the end", "Person", "01 00 00 00 10 00 00 00 41", "a field runs past the end" },
        { "integer three bytes wide", "Data", "02 00 03 00 00 00 03 00 00 00 01 02 03", "an integer of the wrong size" },
        { "boolean as a data block", "Person", "02 00 03 00 00 00 01 00 00 00 01", "a value of the wrong kind" },
        { "string inline", "Person", "01 00 04 00", "a value of the wrong kind" },
        { "integer array three wide", "Data", "01 00 00 00 04 00 00 00 03 01 02 03", "an array of the wrong width" },
        { "array element past the end", "Person", "02 00 05 00 00 00 04 00 00 00 09 00 00 00", "an array element runs past the end" },
        { "tags past 65535", "Person", "03 00 FF FF FF FF FF FF", "a field runs past the end" },
    };

    [Theory]
    [MemberData(nameof(SprotoCases))]
    public void Sproto_refuses_damaged_messages(string what, string type, string hex, string message)
    {
        using var h = Sproto();
        h.SetBytes("bad", Convert.FromHexString(hex.Replace(" ", "")));
        Assert.Contains(message, h.Error($"sp:decode('{type}', bad)"));
        // A full round trip in the same state, to show that the refused message left sp usable.
        Assert.True(h.Eval("return sp:decode('Person', sp:encode('Person', { age = 3 })).age") is 3L, what + ": the codec goes on");
    }

    [Fact]
    public void Sproto_refuses_nesting_past_its_limit()
    {
        using var h = Sproto();
        // Starts from a message of no fields and wraps it 200 times. The word 5 is odd and skips
        // tags 0 to 2, so the word 0 after it belongs to tag 3, children. The inner s4 is the
        // length of the array element, the outer one that of the data block.
        Assert.Contains("Person nested too deeply", h.Error(@"
            local b = '\0\0'
            for i = 1, 200 do b = string.pack('<I2I2I2s4', 2, 5, 0, string.pack('<s4', b)) end
            sp:decode('Person', b)"));
        // The encoder has to stop as well: this table contains itself, so following children would
        // never end.
        Assert.Contains("Person nested too deeply", h.Error("local p = { name = 'loop' } p.children = { p } sp:encode('Person', p)"));
    }

    /// <summary>
    /// The word 1 skips tag 0, so the word 0 after it puts the data block on tag 1, bools. Both
    /// lengths are checked inside the chunk, where the results are local, so the collection
    /// afterwards can free them and the bound applies to what the state keeps.
    /// </summary>
    [Fact]
    public void Sproto_arrays_and_unpacking_cost_memory_in_proportion_to_their_bytes()
    {
        using var h = Sproto();
        h.Lua.Collect();
        var before = h.Lua.MemoryKb;
        // A million booleans, a byte each; a packed run of zero-tags, each byte eight zeros when unpacked.
        Assert.Equal(true, h.Eval(@"
            local n = 1 << 20
            local d = sp:decode('Data', string.pack('<I2I2I2s4', 2, 1, 0, string.rep('\1', n)))
            local zeros = core.unpack(string.rep('\0', n))
            return #d.bools == n and #zeros == 8 * n"));
        h.Lua.Collect();
        Assert.True(h.Lua.MemoryKb - before < 64 * 1024, $"{h.Lua.MemoryKb - before} KiB kept");
    }

    /// <summary>
    /// In packed data each bit set in a tag byte stands for one byte that follows, so 07 needs
    /// three and 07 01 has one. The tag FF is followed by a count, one less than the number of
    /// eight-byte groups: FF 03 needs 32 bytes and finds one.
    /// </summary>
    public static TheoryData<string, string> PackedCases() => new()
    {
        { "FF", "a run tag without its count" },
        { "FF 03 8A", "a run shorter than its count" },
        { "07 01", "a group shorter than its tag" },
    };

    [Theory]
    [MemberData(nameof(PackedCases))]
    public void Sproto_refuses_damaged_packing(string hex, string what)
    {
        using var h = Sproto();
        h.SetBytes("bad", Convert.FromHexString(hex.Replace(" ", "")));
        Assert.Contains("damaged packed data", h.Error("core.unpack(bad)"));
        // pdecode unpacks before it decodes, so the same damage must surface through it too.
        Assert.Contains("damaged packed data", h.Error("sp:pdecode('Person', bad)"));
        // The label serves to tell the cases apart in the test's name; it plays no part in the
        // check.
        Assert.NotNull(what);
    }

    /// <summary>
    /// Each row is a schema as a Lua table that encodes without trouble and breaks a rule only
    /// newproto checks. Type references count from 0 in the type list, so with one type 0 is A,
    /// while 5 and 3 point past the end. Types must come in order of name, which is why B before A
    /// is refused.
    /// </summary>
    public static TheoryData<string, string> SchemaCases() => new()
    {
        { "a field of a type that is not there", "{ type = { { name = 'A', fields = { { name = 'x', type = 5, tag = 0 } } } } }" },
        { "types out of order", "{ type = { { name = 'B' }, { name = 'A' } } }" },
        { "one tag twice", "{ type = { { name = 'A', fields = { { name = 'x', buildin = 0, tag = 1 }, { name = 'y', buildin = 0, tag = 1 } } } } }" },
        { "a key that is no field", "{ type = { { name = 'A', fields = { { name = 'x', type = 0, tag = 0, array = true, key = 9 } } } } }" },
        { "a built-in type past the last", "{ type = { { name = 'A', fields = { { name = 'x', buildin = 7, tag = 0 } } } } }" },
        { "a nameless field", "{ type = { { name = 'A', fields = { { buildin = 0, tag = 0 } } } } }" },
        { "a protocol's request past the types", "{ type = { { name = 'A' } }, protocol = { { name = 'p', tag = 1, request = 3 } } }" },
        { "a map of one field", "{ type = { { name = 'A', fields = { { name = 'm', type = 0, tag = 0, array = true, map = true } } } } }" },
    };

    [Theory]
    [MemberData(nameof(SchemaCases))]
    public void Sproto_refuses_damaged_schemas(string what, string group)
    {
        using var h = Sproto();
        // Describes a schema's own binary layout in the sproto language, so that meta can encode
        // tables the parser would not produce. The tags here must agree with what newproto reads.
        h.Eval(@"meta = sproto.parse [[
            .field { name 0 : string  buildin 1 : integer  type 2 : integer  tag 3 : integer  array 4 : boolean  key 5 : integer  map 6 : boolean }
            .type { name 0 : string  fields 1 : *field }
            .protocol { name 0 : string  tag 1 : integer  request 2 : integer  response 3 : integer  confirm 4 : boolean }
            .group { type 0 : *type  protocol 1 : *protocol }
        ]]");
        // A minimal good schema passes first, so a refusal below is due to the damaged group and
        // not to meta.
        Assert.Equal(true, h.Eval("return core.newproto(meta:encode('group', { type = { { name = 'A' } } })) ~= nil"));
        Assert.Contains("damaged sproto schema", h.Error($"core.newproto(meta:encode('group', {group}))"));
        // Also cuts three bytes off a schema the parser made, so its lengths promise more than is
        // there.
        Assert.Contains("damaged sproto schema", h.Error("local s = require('sprotoparser').parse('.A { a 0 : string b 1 : *A }') core.newproto(s:sub(1, #s - 3))"));
        Assert.NotNull(what);
    }

    /// <summary>
    /// Returns a sandboxed host with the globals sproto, core and sp set for later chunks; the
    /// caller disposes it. The hand-written bytes in the tests rely on these tags: moving children
    /// from tag 3, for instance, would make the nesting test hit another field.
    /// </summary>
    private static CodecHost Sproto()
    {
        var h = new CodecHost(sandboxed: true);
        h.Eval(@"sproto = require 'sproto' core = require 'sproto.core'
            sp = sproto.parse [[
              .Person { name 0 : string  age 1 : integer  marital 2 : boolean  children 3 : *Person }
              .Data { numbers 0 : *integer  bools 1 : *boolean  number 2 : integer }
            ]]");
        return h;
    }
}
