/*
 * Exercises saving and loading of script tables by running Lua chunks inside a started script host
 * and then inspecting the file on disk. Run puts the comparison function in front of each chunk,
 * and the chunk's return values come back as an object array. Failure cases wrap the call in
 * pcall, so the first result is false and the second is the error text. The tests also look at the
 * folder itself, to see that a save leaves one file and a refused save leaves the old one.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tarn.Game.Tests.Scripting;
using TarnCore;

namespace Tarn.Game.Tests.resources;

/// <summary>Script tables saved with ResourceLoad.SaveJson and read back with LoadJson, from real Lua.</summary>
public sealed class ScriptJsonTests : IDisposable
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file calls below are written
    /// with the full namespace.
    /// </summary>
    private const string File = "KV/save/progress.json";

    // Deep equality that also tells integers from floats, so a round trip must give back the same table.
    private const string Same = """
        local function same(a, b)
          if type(a) ~= type(b) then return false end
          if type(a) == "number" then return math.type(a) == math.type(b) and a == b end
          if type(a) ~= "table" then return a == b end
          for k, v in pairs(a) do if not same(v, b[k]) then return false end end
          for k in pairs(b) do if a[k] == nil then return false end end
          return true
        end
        """;

    private readonly ScriptHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    private static object[] Run(string chunk)
    {
        var lua = InstanceManager.Lua.Lua;
        // DoString gives null when the chunk fails; throwing LastError makes the Lua message the
        // test's failure text.
        return lua.DoString(Same + "\n" + chunk) ?? throw new Xunit.Sdk.XunitException(lua.LastError);
    }

    private static string SavedPath => Path.Combine(Tarn.Engine.Application.PersistentDataPath, File);

    /// <summary>
    /// Keys 1 to n save as an array and named keys as an object, and an empty table saves as an
    /// object. 2.0 has to keep its fraction in the file, or it would load as an integer and fail
    /// the math.type comparison.
    /// </summary>
    [Theory]
    [InlineData("{ coins = 120, lang = 'en', sound = true, music = false }", """{ "coins": 120, "lang": "en", "sound": true, "music": false }""")]
    [InlineData("{ 3, 2, 0 }", "[3, 2, 0]")]
    [InlineData("{ battles = { { id = 1, stars = 3 }, { id = 2, stars = 0 } }, weapon = 2 }",
        """{ "battles": [ { "id": 1, "stars": 3 }, { "id": 2, "stars": 0 } ], "weapon": 2 }""")]
    [InlineData("{ zoom = 2.0, ratio = 0.25, big = 1e300 }", """{ "zoom": 2.0, "ratio": 0.25, "big": 1e300 }""")]
    [InlineData("{}", "{}")]
    [InlineData("{ name = '狙击手 \"a\"\\n' }", """{ "name": "狙击手 \"a\"\n" }""")]
    public void A_table_saves_as_the_json_it_holds_and_loads_back_the_same(string table, string json)
    {
        var results = Run($"""
            local t = {table}
            TarnCore.ResourceLoad.SaveJson(t, "{File}")
            local back = TarnCore.ResourceLoad.LoadJson("{File}")
            return same(t, back)
            """);

        var saved = System.IO.File.ReadAllText(SavedPath, Encoding.UTF8);
        // Compares parsed values, so spacing does not matter; the saved text is shown on failure.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json), JsonNode.Parse(saved)), saved);
        Assert.Equal(true, results[0]);
        // The save file is alone in its folder, so no temporary file was left behind.
        Assert.Equal(new[] { SavedPath }, Directory.GetFiles(Path.GetDirectoryName(SavedPath)!));
    }

    /// <summary>
    /// The refused tables are those JSON could not give back unchanged: mixed keys, a gap (1 and 3
    /// without 2), a fractional key, a function, NaN, and a table containing itself, which the
    /// depth limit of 32 stops. For nested values the message gives the path, such as stats.ratio.
    /// </summary>
    [Theory]
    [InlineData("{ 1, 2, x = 3 }", "mixes with other keys")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", "mixes with other keys")]
    [InlineData("{ [1.5] = 1 }", "key 1.5 mixes")]
    [InlineData("{ list = { 1, 2 }, on = print }", "the table at on: a LuaFunction value cannot be saved")]
    [InlineData("{ stats = { ratio = 0/0 } }", "the table at stats.ratio: the number NaN has no JSON form")]
    [InlineData("(function() local t = {} t.t = t return t end)()", "nested deeper than 32")]
    public void A_table_that_could_not_come_back_the_same_is_refused_and_the_old_save_stays(string table, string reason)
    {
        // Puts a good save in place first, so that the refused one has something it could destroy.
        Run("TarnCore.ResourceLoad.SaveJson({ coins = 7 }, \"" + File + "\")");
        var before = System.IO.File.ReadAllText(SavedPath);

        var results = Run($"""return pcall(TarnCore.ResourceLoad.SaveJson, {table}, "{File}")""");

        Assert.Equal(false, results[0]);
        Assert.Contains(reason, Convert.ToString(results[1]));
        Assert.Equal(before, System.IO.File.ReadAllText(SavedPath));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavedPath)!));
    }

    /// <summary>
    /// The contents are an empty file, an object without its closing brace, a string with invalid
    /// UTF-8, and zero bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'c', (byte)'"', (byte)':', (byte)' ', (byte)'1' })]
    [InlineData(new byte[] { (byte)'"', 0xC3, 0x28, (byte)'"' })]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    public void A_damaged_or_cut_short_file_is_an_error_the_script_can_catch(byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavedPath)!);
        System.IO.File.WriteAllBytes(SavedPath, content);

        var results = Run($"""return pcall(TarnCore.ResourceLoad.LoadJson, "{File}")""");

        Assert.Equal(false, results[0]);
        // The error reaches Lua as plain text, not as an exception object.
        Assert.IsType<string>(results[1]);
    }

    /// <summary>
    /// The last of two equal names decides even when it is null, which gives nil. In the array the
    /// leading null keeps its place, so the object is still found at index 2.
    /// </summary>
    [Theory]
    [InlineData("""{"k":1,"k":2}""", "2")]
    [InlineData("""{"k":1,"k":null}""", "nil")]
    [InlineData("""{"k":null,"k":"x"}""", "x")]
    [InlineData("""[null,{"k":[1,2]}]""", "nil 2")]
    [InlineData("\"\\u540d\"", "名")]
    public void A_file_loads_as_its_values_with_a_member_named_twice_counting_as_its_last(string json, string seen)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavedPath)!);
        System.IO.File.WriteAllText(SavedPath, json);

        // Branches on the shape of the root: a string is returned as it is, an array shows element
        // 1 and the nested k[2], and an object shows k.
        var results = Run($"""
            local v = TarnCore.ResourceLoad.LoadJson("{File}")
            if type(v) == "string" then return v end
            if v[2] then return tostring(v[1]) .. " " .. v[2].k[2] end
            return tostring(v.k)
            """);

        Assert.Equal(seen, results[0]);
    }

    [Fact]
    public void A_missing_file_loads_as_nil_and_a_name_outside_the_data_folder_is_refused()
    {
        var results = Run($"""
            local missing = TarnCore.ResourceLoad.LoadJson("{File}")
            local ok = pcall(TarnCore.ResourceLoad.LoadJson, "../elsewhere.json")
            return missing == nil, ok
            """);

        // The two cases differ: a missing file is a normal nil result, while a path that climbs
        // out of the data folder raises an error and is also logged.
        Assert.Equal(new object[] { true, false }, results);
        Assert.True(_host.Host.Log.Contains("LoadJson refused"));
    }
}
