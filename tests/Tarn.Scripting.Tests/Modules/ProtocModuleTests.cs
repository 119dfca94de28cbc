/*
 * Checks the 'protoc' Lua module, which compiles .proto text inside the script state, against the
 * schemas that LoadProtos brings in. The comparing tests take their expected result from the
 * loaded schemas first, clear pb, compile the .proto files in Lua and ask the same question again
 * in the same state. The last test feeds in faulty text and looks for the file, and the line where
 * there is one, in the error.
 */
namespace Tarn.Scripting.Tests.Modules;

/// <summary>The Lua .proto compiler against protoc: the same schemas give pb the same bytes.</summary>
public class ProtocModuleTests
{
    /// <summary>
    /// Needs the global 'protoc', so a chunk that requires the module must run first. The assert
    /// turns a failed file into an error that carries the compiler's own message.
    /// </summary>
    private const string LoadAll = @"
        local p = protoc.new()
        for _, name in ipairs { 'common.proto', 'kinds2.proto', 'kinds3.proto', 'game.proto' } do
          local ok, e = p:loadfile(name)
          assert(ok, e)
        end
        return true";

    [Theory]
    [MemberData(nameof(PbWireCompatibilityTests.CaseNames), MemberType = typeof(PbWireCompatibilityTests))]
    public void Schemas_compiled_in_Lua_encode_as_protocs_do(string name)
    {
        var c = PbWireCompatibilityTests.Cases[name];
        using var h = new CodecHost(sandboxed: true);
        h.LoadProtos();
        var expected = h.Bytes($"pb.encode('{c.Type}', {c.Lua})");
        // Without the clear, the types loaded before could answer for ones that the Lua compiler
        // failed to produce.
        h.Eval("pb.clear() protoc = require 'protoc'");
        Assert.Equal(true, h.Eval(LoadAll));
        Assert.Equal(expected, h.Bytes($"pb.encode('{c.Type}', {c.Lua})"));
    }

    [Fact]
    public void Defaults_oneofs_and_labels_read_as_protocs_do()
    {
        using var h = new CodecHost(sandboxed: true);
        // Joins one line per field, unsorted, so both schemas must also list their fields in the
        // same order. It ends by setting auto_default_values, so that the second run starts with
        // the same default handling as the first.
        const string Describe = @"
            local out = {}
            for _, t in ipairs { 'tarn.kinds2.Defaults', 'tarn.kinds2.Record', 'tarn.kinds3.Choice', 'tarn.kinds3.Maps', 'tarn.kinds3.Outer.Inner' } do
              for name, number, type, default, label, oneof in pb.fields(t) do
                out[#out + 1] = table.concat({ name, number, type, tostring(default), label, tostring(oneof) }, ' ')
              end
            end
            pb.option('use_default_values')
            local d = pb.decode('tarn.kinds2.Defaults', '')
            pb.option('auto_default_values')
            out[#out + 1] = pb.tohex(d.f_bytes) .. ' ' .. d.f_uint64 .. ' ' .. d.f_level
            return table.concat(out, '\n')";
        h.LoadProtos();
        var expected = (string)h.Eval(Describe);
        h.Eval("pb.clear() protoc = require 'protoc'");
        // Leaves out game.proto, as Describe asks for no type of it. If the list in LoadAll
        // changes, Replace finds nothing and silently loads all the files it names.
        Assert.Equal(true, h.Eval(LoadAll.Replace("'kinds2.proto', 'kinds3.proto', 'game.proto'", "'kinds2.proto', 'kinds3.proto'")));
        Assert.Equal(expected, h.Eval(Describe));
    }

    /// <summary>
    /// Pairs of source text and a part of the expected message. The undefined type and the failed
    /// import are reported without a line number, the others with one.
    /// </summary>
    public static TheoryData<string, string> Mistakes() => new()
    {
        { "syntax = \"proto3\"; message M { int32 x = 1 }", "bad.proto:1: ';' expected" },
        { "syntax = \"proto3\";\nmessage M { Missing x = 1; }", "bad.proto: type Missing is not defined" },
        { "syntax = \"proto2\";\nmessage M {\n  int32 x = 1;\n}", "bad.proto:3: a label expected" },
        { "syntax = \"proto2\";\nimport \"absent.proto\";", "bad.proto: import absent.proto: no file 'absent.proto'" },
        { "syntax = \"proto4\";", "bad.proto:1: syntax proto2 or proto3 expected" },
        { "syntax = \"proto3\"; message M { int32 x = 0; }", "bad.proto:1: a field number out of range" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_in_the_text_is_an_error_naming_the_file_and_line(string text, string message)
    {
        using var h = new CodecHost(sandboxed: true);
        h.Eval("protoc = require 'protoc'");
        // The long bracket lets quotes and line breaks through unescaped, which keeps the line
        // numbers right; a text must not contain ]==] itself.
        h.Eval($"text = [==[{text}]==]");
        Assert.Contains(message, (string)h.Eval("local ok, e = protoc:load(text, 'bad.proto') return tostring(ok) .. ' ' .. e"));
    }
}
