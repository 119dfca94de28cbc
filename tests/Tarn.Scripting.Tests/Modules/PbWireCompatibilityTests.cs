/*
 * Checks the pb codec against Google.Protobuf with a table of cases, each giving one message
 * twice: as a generated C# object and as the text of a Lua table. The first test encodes the Lua
 * form with pb and parses the bytes in C#. The second goes the other way: it decodes the C# bytes
 * with pb, compares the table with the expected one through the Lua function subset, then encodes
 * the decoded table and parses it again. ProtocModuleTests runs over the same cases, so a case
 * added here also tests the Lua compiler.
 */
using Google.Protobuf;
using Tarn.Scripting.Tests.Protos.Common;
using BattleReport = Tarn.Scripting.Tests.Protos.Game.BattleReport;
using Tarn.Scripting.Tests.Protos.Kinds2;
using Tarn.Scripting.Tests.Protos.Kinds3;
using Record = Tarn.Scripting.Tests.Protos.Kinds2.Record;
using Vec3 = Tarn.Scripting.Tests.Protos.Common.Vec3;

namespace Tarn.Scripting.Tests.Modules;

/// <summary>pb against Google.Protobuf, both ways, over schemas that hold every field kind of proto2 and proto3.</summary>
public class PbWireCompatibilityTests
{
    /// <summary>
    /// Message and Lua must describe the same content, since the tests take one as the expected
    /// value of the other. Lua is a table constructor that is pasted into chunks as it stands, and
    /// Type is the full name without a leading dot.
    /// </summary>
    internal sealed record Case(string Type, IMessage Message, MessageParser Parser, string Lua);

    /// <summary>
    /// Unsigned 64-bit values are written as the signed Lua integer with the same bits:
    /// ulong.MaxValue is -1, and 0x8000000000000001 is math.mininteger + 1. Values of float and
    /// double fields need a decimal point or an exponent in the Lua text (1.0, not 1), because
    /// subset also compares number subtypes. The tests share these messages and must not change
    /// them. A repeated key would silently replace the earlier case, as the initializer assigns
    /// through the indexer.
    /// </summary>
    internal static readonly Dictionary<string, Case> Cases = new()
    {
        ["proto3 scalars at their limits"] = new("tarn.kinds3.Scalars", new Scalars
        {
            FDouble = -1e300, FFloat = 3.5f, FInt32 = int.MinValue, FInt64 = long.MinValue, FUint32 = uint.MaxValue,
            FUint64 = ulong.MaxValue, FSint32 = int.MinValue, FSint64 = long.MaxValue, FFixed32 = uint.MaxValue,
            FFixed64 = 0x8000000000000001, FSfixed32 = -1, FSfixed64 = long.MinValue, FBool = true, FString = "狙击 sniper",
            FBytes = ByteString.CopyFrom(0, 255, 10), FEnum = Rarity.Legendary,
        }, Scalars.Parser, @"{ f_double = -1e300, f_float = 3.5, f_int32 = -2147483648, f_int64 = math.mininteger,
            f_uint32 = 4294967295, f_uint64 = -1, f_sint32 = -2147483648, f_sint64 = math.maxinteger, f_fixed32 = 4294967295,
            f_fixed64 = math.mininteger + 1, f_sfixed32 = -1, f_sfixed64 = math.mininteger, f_bool = true,
            f_string = '狙击 sniper', f_bytes = '\0\255\n', f_enum = 'LEGENDARY' }"),
        ["proto3 scalars small"] = new("tarn.kinds3.Scalars", new Scalars
        {
            FDouble = 0.5, FInt32 = -1, FInt64 = 300, FSint32 = -64, FSint64 = -65, FEnum = Rarity.Rare, FString = "a",
        }, Scalars.Parser, "{ f_double = 0.5, f_int32 = -1, f_int64 = 300, f_sint32 = -64, f_sint64 = -65, f_enum = 'RARE', f_string = 'a' }"),
        ["proto3 repeated, packed and not"] = new("tarn.kinds3.Repeated", new Repeated
        {
            PackedInt32 = { 1, -1, 150, int.MaxValue }, PackedSint64 = { -3, 3, long.MinValue }, PackedDouble = { 0.25, -8 },
            PackedFixed32 = { 7, 0 }, PackedBool = { true, false, true }, PackedEnum = { Rarity.Epic, Rarity.Common },
            UnpackedInt64 = { 5, -5, 0 }, Strings = { "", "b", "ccc" }, Blobs = { ByteString.CopyFrom(1, 0) },
            Points = { new Vec3 { X = 1, Y = -2, Z = 0.5f }, new Vec3() }, PackedUint64 = { ulong.MaxValue, 1 },
        }, Repeated.Parser, @"{ packed_int32 = { 1, -1, 150, 2147483647 }, packed_sint64 = { -3, 3, math.mininteger },
            packed_double = { 0.25, -8.0 }, packed_fixed32 = { 7, 0 }, packed_bool = { true, false, true },
            packed_enum = { 'EPIC', 'COMMON' }, unpacked_int64 = { 5, -5, 0 }, strings = { '', 'b', 'ccc' }, blobs = { '\1\0' },
            points = { { x = 1.0, y = -2.0, z = 0.5 }, {} }, packed_uint64 = { -1, 1 } }"),
        ["proto3 maps of every key kind"] = new("tarn.kinds3.Maps", new Maps
        {
            ByName = { ["hp"] = 10, ["mp"] = 0 }, ById = { [-7] = "neg", [1L << 40] = "big" }, ByFlag = { [true] = 1.5, [false] = -1 },
            Points = { [3] = new Vec3 { X = 9 } }, Rarities = { [-2] = Rarity.Epic }, Blobs = { ["k"] = ByteString.CopyFrom(0) },
        }, Maps.Parser, @"{ by_name = { hp = 10, mp = 0 }, by_id = { [-7] = 'neg', [1 << 40] = 'big' }, by_flag = { [true] = 1.5, [false] = -1.0 },
            points = { [3] = { x = 9.0 } }, rarities = { [-2] = 'EPIC' }, blobs = { k = '\0' } }"),
        ["proto3 oneof with a message and optional zeros"] = new("tarn.kinds3.Choice", new Choice
        {
            Point = new Vec3 { Z = -1 }, Maybe = 0, MaybeText = "",
        }, Choice.Parser, "{ point = { z = -1.0 }, maybe = 0, maybe_text = '' }"),
        ["proto3 oneof with a number"] = new("tarn.kinds3.Choice", new Choice { Number = -9000000000 }, Choice.Parser, "{ number = -9000000000 }"),
        ["proto3 nested and self-referencing types"] = new("tarn.kinds3.Outer", new Outer
        {
            Inner = new Outer.Types.Inner
            {
                Mode = Outer.Types.Inner.Types.Mode.Run,
                Children = { new Outer.Types.Inner { Children = { new Outer.Types.Inner { Mode = Outer.Types.Inner.Types.Mode.Run } } } },
            },
            At = new Vec3 { X = 1, Y = 2, Z = 3 },
            List = { new Outer.Types.Inner(), new Outer.Types.Inner { Mode = Outer.Types.Inner.Types.Mode.Run } },
        }, Outer.Parser, @"{ inner = { mode = 'RUN', children = { { children = { { mode = 'RUN' } } } } },
            at = { x = 1.0, y = 2.0, z = 3.0 }, list = { {}, { mode = 'RUN' } } }"),
        ["proto2 record with a group, packed and unpacked"] = new("tarn.kinds2.Record", new Record
        {
            Id = 42, Name = "root", Unpacked = { 1, 2, -3 }, Packed = { 4, 5, 600 }, At = new Vec3 { Y = 4 },
            Children = { new Record { Id = 1, Zero = 0 }, new Record { Id = 2, Level = Level.High } },
            Stamp = ulong.MaxValue, Offset = -2, Level = Level.Low, Extra = new Record.Types.Extra { Note = "grp", Weight = -1 },
            Scores = { 0.5, 1e-3 }, Zero = 0,
        }, Record.Parser, @"{ id = 42, name = 'root', unpacked = { 1, 2, -3 }, packed = { 4, 5, 600 }, at = { y = 4.0 },
            children = { { id = 1, zero = 0 }, { id = 2, level = 'HIGH' } }, stamp = -1, offset = -2, level = 'LOW',
            extra = { note = 'grp', weight = -1 }, scores = { 0.5, 1e-3 }, zero = 0 }"),
        ["proto2 fields set to other than their defaults"] = new("tarn.kinds2.Defaults", new Defaults
        {
            FInt32 = 0, FUint64 = 1, FString = "", FBytes = ByteString.Empty, FBool = false, FDouble = 0, FFloat = 0,
            FLevel = Level.High, FLevelFirst = Level.Mid, FSint64 = 0,
        }, Defaults.Parser, @"{ f_int32 = 0, f_uint64 = 1, f_string = '', f_bytes = '', f_bool = false, f_double = 0.0, f_float = 0.0,
            f_level = 'HIGH', f_level_first = 'MID', f_sint64 = 0 }"),
        ["a game's battle report"] = new("tarn.game.BattleReport", BattleReports.Typical(), BattleReport.Parser, BattleReports.TypicalLua),
    };

    /// <summary>
    /// Passes the names alone: strings can be serialized by xUnit, so each case is listed as a test
    /// of its own, and the internal Case type stays out of a public signature. The tests look the
    /// case up by name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Compares parsed messages, not bytes, because the order of map entries on the wire is not
    /// fixed and two correct encoders may differ in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void What_pb_encodes_parses_in_Google_Protobuf_as_the_same_message(string name)
    {
        var c = Cases[name];
        using var h = new CodecHost();
        h.LoadProtos();
        var bytes = h.Bytes($"pb.encode('{c.Type}', {c.Lua})");
        // Generated messages compare field by field, with presence where a field has it, so an
        // optional zero that pb left out would fail here. Unknown fields count too, so a wrong
        // field number is noticed even if its value is right.
        Assert.Equal(c.Message, c.Parser.ParseFrom(bytes));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void What_Google_Protobuf_writes_decodes_in_pb_to_the_same_table_and_back(string name)
    {
        var c = Cases[name];
        using var h = new CodecHost();
        h.LoadProtos();
        h.SetBytes("wire", c.Message.ToByteArray());
        // Defines subset as a global for the next chunk. It walks the expected table and raises an
        // error with the path of the first difference, such as message.points.1.x. Comparing
        // math.type as well tells 1 from 1.0, which Lua treats as equal. Keys that just the
        // decoded table has are let through, but a non-empty expected list must match in length,
        // so extra elements are caught.
        h.Eval(LuaSubset);
        // 'decoded' is a global on purpose, as the next line encodes it in another chunk.
        Assert.Equal(true, h.Eval($"decoded = pb.decode('{c.Type}', wire) return subset({c.Lua}, decoded, 'message')"));
        // The decoded table may also hold defaults that pb filled in. Encoding it must still give
        // the original message, so those zeros have to be dropped again and not turn into fields
        // that are set.
        Assert.Equal(c.Message, c.Parser.ParseFrom(h.Bytes($"pb.encode('{c.Type}', decoded)")));
    }

    // Every value of the expected table is in the decoded one (which may hold defaults besides); floats compare exactly.
    private const string LuaSubset = @"
        function subset(want, got, path)
          if type(want) ~= 'table' then
            if want ~= got or math.type(want) ~= math.type(got) then
              error(path .. ': ' .. tostring(want) .. ' (' .. tostring(math.type(want)) .. ') expected, got ' ..
                tostring(got) .. ' (' .. tostring(math.type(got)) .. ')')
            end
            return true
          end
          if type(got) ~= 'table' then error(path .. ': table expected, got ' .. tostring(got)) end
          for k, v in pairs(want) do subset(v, got[k], path .. '.' .. tostring(k)) end
          if #want > 0 and #want ~= #got then error(path .. ': ' .. #want .. ' elements expected, got ' .. #got) end
          return true
        end";
}
