/*
 * Checks the sproto module by running Lua snippets in a CodecHost, from the byte format up to the
 * request and response host. Each test opens its own host, fills Lua globals with a first Eval and
 * reads them in later calls, so the setup must run first. Encoded bytes reach C# as hex text
 * through pb, while whole values are compared inside Lua and just a boolean or short string comes
 * back.
 */
namespace Tarn.Scripting.Tests.Modules;

/// <summary>sproto: the published format's worked examples byte for byte, round trips of every type, the host protocol.</summary>
public class SprotoModuleTests
{
    /// <summary>
    /// Tags decide the bytes, so renumbering a field changes the expected hex below. The text goes
    /// inside a Lua [[ ]] string and must not contain two closing brackets in a row.
    /// </summary>
    private const string Schema = @"
        .Person {
            name 0 : string
            age 1 : integer
            marital 2 : boolean
            children 3 : *Person
        }
        .Data {
            numbers 0 : *integer
            bools 1 : *boolean
            number 2 : integer
            bignumber 3 : integer
            double 4 : double
            doubles 5 : *double
            fpn 6 : integer(2)
        }";

    private static CodecHost Parsed()
    {
        var h = new CodecHost(sandboxed: true);
        h.Eval($"sproto = require 'sproto' core = require 'sproto.core' sp = sproto.parse [[{Schema}]]");
        return h;
    }

    /// <summary>
    /// A record is a 16-bit little-endian field count, 16-bit words, then data blocks with 32-bit
    /// lengths. An even word above zero holds a small value v as (v + 1) * 2, so age 13 is 1C 00
    /// and false is 02 00. Zero means the value is in the data blocks. An odd word 2n - 1 skips n
    /// tags: 0B 00 skips six to reach fpn, where 1.82 becomes 182 and then 366, or 6E 01. Integer
    /// arrays begin with their element width, 4 or 8.
    /// </summary>
    public static TheoryData<string, string> WorkedExamples() => new()
    {
        { "sp:encode('Person', { name = 'Alice', age = 13, marital = false })", "03 00 00 00 1C 00 02 00 05 00 00 00 41 6C 69 63 65" },
        { "sp:encode('Person', { name = 'Bob', age = 40, children = { { name = 'Alice', age = 13 }, { name = 'Carol', age = 5 } } })",
          "04 00 00 00 52 00 01 00 00 00 03 00 00 00 42 6F 62 26 00 00 00 0F 00 00 00 02 00 00 00 1C 00 05 00 00 00 41 6C 69 63 65 " +
          "0F 00 00 00 02 00 00 00 0C 00 05 00 00 00 43 61 72 6F 6C" },
        { "sp:encode('Data', { numbers = { 1, 2, 3, 4, 5 } })", "01 00 00 00 15 00 00 00 04 01 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 05 00 00 00" },
        { "sp:encode('Data', { numbers = { (1 << 32) + 1, (1 << 32) + 2, (1 << 32) + 3 } })",
          "01 00 00 00 19 00 00 00 08 01 00 00 00 01 00 00 00 02 00 00 00 01 00 00 00 03 00 00 00 01 00 00 00" },
        { "sp:encode('Data', { bools = { false, true, false } })", "02 00 01 00 00 00 03 00 00 00 00 01 00" },
        { "sp:encode('Data', { number = 100000, bignumber = -10000000000 })",
          "03 00 03 00 00 00 00 00 04 00 00 00 A0 86 01 00 08 00 00 00 00 1C F4 AB FD FF FF FF" },
        { "sp:encode('Data', { double = 0.01171875, doubles = { 0.01171875, 23, 4 } })",
          "03 00 07 00 00 00 00 00 08 00 00 00 00 00 00 00 00 00 88 3F 19 00 00 00 08 00 00 00 00 00 00 88 3F " +
          "00 00 00 00 00 00 37 40 00 00 00 00 00 00 10 40" },
        { "sp:encode('Data', { fpn = 1.82 })", "02 00 0B 00 6E 01" },
        { "core.pack(pb.fromhex('08 00 00 00 03 00 02 00 19 00 00 00 AA 01 00 00'))", "51 08 03 02 31 19 AA 01" },
        { "core.pack(string.rep('\\138', 30))", "FF 03 " + string.Join(" ", Enumerable.Repeat("8A", 30)) + " 00 00" },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void The_published_examples_encode_byte_for_byte(string lua, string hex)
    {
        using var h = Parsed();
        Assert.Equal(hex, h.Eval($"return pb.tohex({lua})"));
    }

    [Fact]
    public void Unpacking_gives_back_the_bytes_padded_to_eight()
    {
        using var h = Parsed();
        // Each group of eight bytes is packed as a mask and its non-zero bytes: 51 has bits 0, 4
        // and 6 set, which puts 08, 03 and 02 back at those places.
        Assert.Equal("08 00 00 00 03 00 02 00 19 00 00 00 AA 01 00 00", h.Eval("return pb.tohex(core.unpack(pb.fromhex('51 08 03 02 31 19 AA 01')))"));
        Assert.Equal(true, h.Eval("local s = string.rep('\\138', 30) return core.unpack(core.pack(s)) == s .. '\\0\\0'"));
        // Every third byte is zero, so no group of eight is free of gaps. The input length is not
        // stored in the packed form, so the test compares the prefix and accepts up to seven zeros
        // after it.
        Assert.Equal(true, h.Eval(@"
            local parts = {}
            for i = 1, 3000 do parts[i] = string.char((i * 37) % 256, 0, i % 7) end
            local s = table.concat(parts)
            local u = core.unpack(core.pack(s))
            return u:sub(1, #s) == s and #u - #s < 8 and u:sub(#s + 1) == string.rep('\0', #u - #s)"));
    }

    [Fact]
    public void Every_type_round_trips()
    {
        using var h = new CodecHost(sandboxed: true);
        // Tags 0 to 17 are all set and far sits at 300, so the encoder must skip 282 tags. by_id
        // is keyed by each item's id, while counts uses the two fields of Pair as key and value.
        // same walks both tables because the first loop would miss extra keys in b, and it
        // compares math.type so that 1 and 1.0 differ.
        h.Eval(@"
            sproto = require 'sproto'
            sp = sproto.parse [[
              .Item { id 0 : integer  name 1 : string  weight 2 : double }
              .Pair { key 0 : string  value 1 : integer }
              .All {
                  i 0 : integer  big 1 : integer  neg 2 : integer  b 3 : boolean  s 4 : string  bin 5 : binary  d 6 : double
                  money 7 : integer(2)  ints 8 : *integer  bools 9 : *boolean  strs 10 : *string  ds 11 : *double
                  item 12 : Item  items 13 : *Item  by_id 14 : *Item(id)  counts 15 : *Pair()
                  .Inner { deep 0 : *integer }
                  inner 16 : Inner  far 300 : string  moneys 17 : *integer(3)
              }
            ]]
            value = { i = 7, big = 1 << 40, neg = -3, b = true, s = '狙击', bin = '\0\1\255', d = -0.125, money = -12.34,
              ints = { 0, -1, 1 << 33 }, bools = { true, true }, strs = { '', 'x' }, ds = { 1.5 },
              item = { id = 1, name = 'gun', weight = 2.5 }, items = { { id = 2 }, { name = 'empty' } },
              by_id = { [10] = { id = 10, name = 'a' }, [20] = { id = 20 } }, counts = { kills = 3, misses = 0 },
              inner = { deep = { 1, 2 } }, far = 'tag 300', moneys = { 1.001, -2.5 } }
            function same(a, b)
              if type(a) ~= 'table' then return a == b and math.type(a) == math.type(b) end
              for k, v in pairs(a) do if not same(v, b[k]) then return false end end
              for k in pairs(b) do if a[k] == nil then return false end end
              return true
            end");
        Assert.Equal(true, h.Eval("return same(value, sp:decode('All', sp:encode('All', value)))"));
        Assert.Equal(true, h.Eval("return same(value, sp:pdecode('All', sp:pencode('All', value)))"));
        Assert.Equal(true, h.Eval("local d = sp:default('All') return d.i == 0 and d.s == '' and d.b == false and d.item == nil and #d.ints == 0"));
        // decode also returns how many bytes it read, so a caller can find where the record ends
        // in a longer buffer.
        Assert.Equal(true, h.Eval("local _, used = sp:decode('All', sp:encode('All', value) .. 'trailing') return used == #sp:encode('All', value)"));
    }

    [Fact]
    public void A_host_dispatches_requests_and_matches_responses_to_sessions()
    {
        using var h = new CodecHost(sandboxed: true);
        // Both schemas carry the package type, which host looks up by name. The client attaches
        // server_schema because requests are numbered by the receiver's protocols: tag 1 is login
        // there but push in the client's own schema.
        h.Eval(@"
            sproto = require 'sproto'
            local common = [[ .package { type 0 : integer  session 1 : integer  ud 2 : integer } ]]
            server_schema = sproto.parse(common .. [[
              login 1 { request { name 0 : string } response { ok 0 : boolean  coins 1 : integer } }
              ping 2 { response nil }
              quit 3 {}
            ]])
            client_schema = sproto.parse(common .. [[ push 1 { request { text 0 : string } } ]])
            server = server_schema:host('package')
            client = client_schema:host('package')
            request = client:attach(server_schema)");
        // answer stays a Lua global because two later steps feed it to the client. The 9 passed to
        // respond is user data and comes back as ud, apart from the session.
        Assert.Equal("REQUEST login Ann 5 true", h.Eval(@"
            local kind, name, args, respond, ud = server:dispatch(request('login', { name = 'Ann' }, 5))
            answer = respond({ ok = true, coins = 300 }, 9)
            return table.concat({ kind, name, args.name, 5, tostring(type(respond) == 'function') }, ' ')"));
        Assert.Equal("RESPONSE 5 true 300 9", h.Eval(@"
            local kind, session, result, ud = client:dispatch(answer)
            return table.concat({ kind, session, tostring(result.ok), result.coins, ud }, ' ')"));
        // ping declares response nil, so it still gets a respond function, whereas quit declares
        // no response and gets nil instead.
        Assert.Equal("RESPONSE 6 nil", h.Eval(@"
            local _, _, _, respond = server:dispatch(request('ping', nil, 6))
            local kind, session, result = client:dispatch(respond())
            return table.concat({ kind, session, tostring(result) }, ' ')"));
        Assert.Equal("REQUEST quit nil nil", h.Eval(@"
            local kind, name, args, respond = server:dispatch(request('quit'))
            return table.concat({ kind, name, tostring(args), tostring(respond) }, ' ')"));
        // The first dispatch of answer used up session 5, so the same bytes are now refused.
        Assert.Contains("unknown session 5", h.Error("client:dispatch(answer)"));
        Assert.Equal("1 login", h.Eval("local p = server_schema:queryproto('login') return p.tag .. ' ' .. server_schema:queryproto(1).name"));
    }

    [Fact]
    public void A_schema_saved_in_a_slot_loads_again_and_outlives_its_first_handle()
    {
        using var h = Parsed();
        // The slot must keep the schema alive by itself: the first handle is deleted and a
        // collection forced before loadproto reads slot 3. sharenew then wraps the loaded handle
        // for decoding.
        Assert.Equal("Alice", h.Eval(@"
            core.saveproto(sp.__cobj, 3)
            local bytes = sp:encode('Person', { name = 'Alice' })
            core.deleteproto(sp.__cobj)
            collectgarbage()
            local again = sproto.sharenew(core.loadproto(3))
            return again:decode('Person', bytes).name"));
        Assert.Contains("the schema was deleted", h.Error("core.querytype(sp.__cobj, 'Person')"));
    }

    /// <summary>
    /// Each row pairs schema text with a fragment of its message. A nil request is refused although
    /// a nil response is legal.
    /// </summary>
    public static TheoryData<string, string> SchemaMistakes() => new()
    {
        { ".A { a 0 : B }", "type B is not defined" },
        { ".A { a 0 : integer  b 0 : string }", "tag 0 used twice in A" },
        { ".A { a 0 : integer  a 1 : string }", "field a defined twice in A" },
        { ".A { a 0 : *A(missing) }", "key missing is not an integer, string or boolean field of A" },
        { ".A { a 0 : integer(2)(3) }", "expected" },
        { ".A { a 40000 : integer }", "tag 40000 out of range" },
        { "p 1 { request nil }", "a request cannot be nil" },
        { ".A { a 0 : string } .A { b 0 : string }", "type A defined twice" },
        { ".A { a 0 : *A() }", "a map's type A needs two fields" },
        { ".A { a 0 : integer ! }", "unexpected '!'" },
        { ".A { a 0 : integer(19) }", "at most 18 decimals" },
        { ".A { a 0 : string(2) }", "only integer takes a number of decimals" },
    };

    [Theory]
    [MemberData(nameof(SchemaMistakes))]
    public void A_mistake_in_schema_text_names_its_line(string text, string message)
    {
        using var h = Parsed();
        var error = h.Error($"sproto.parse([[# the schema\n{text}]], 'schema.sproto')");
        Assert.Contains("schema.sproto:2: ", error);
        Assert.Contains(message, error);
    }
}
