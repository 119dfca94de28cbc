/*
 * Pins how ParseUtil turns separated text, enum names and JSON members into typed values, and how
 * the Serialization wrappers carry a list or dictionary through FieldJson. The expected values are
 * literals, so each assertion states one conversion rule, including what bad or missing input
 * gives. The tests share no state and need no engine host, so they can run in any order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class ParseUtilTests
{
    [Fact]
    public void Vectors_and_colours_come_from_separated_invariant_text()
    {
        // A fourth number is tolerated: 99 is dropped and the first three fill the vector.
        Assert.Equal(new Vector3(1.5f, 2, 3), ParseUtil.StringToVector3("1.5,2,3,99", ','));
        Assert.Equal(new Vector2(-0.25f, 4), ParseUtil.StringToVector2("-0.25;4", ';'));
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), ParseUtil.StringToColor("1|0|0|0.5", '|'));
    }

    [Fact]
    public void FormatFloat_rounds_halves_to_even()
    {
        // 1.25 is an exact tie and goes to the even digit, 1.2. The float 2.35f is stored slightly
        // below 2.35, so it gives 2.3 where a true tie would give 2.4.
        Assert.Equal(new Vector3(1.2f, 2.3f, -0.5f), ParseUtil.FormatFloat(new Vector3(1.25f, 2.35f, -0.46f), 1));
        Assert.Equal(new Vector3(2, 2, 0), ParseUtil.FormatFloat(new Vector3(2.5f, 1.5f, 0.4f), 0));
    }

    [Theory]
    [InlineData("En", LanguageType.En)]
    [InlineData("1", LanguageType.Zh_cn)]
    public void StringToEnum_takes_exact_names_and_numbers(string text, LanguageType expected)
    {
        Assert.Equal(expected, ParseUtil.StringToEnum<LanguageType>(text));
        // Case matters: "en" throws although "En" is a member.
        Assert.ThrowsAny<ArgumentException>(() => ParseUtil.StringToEnum<LanguageType>("en"));
    }

    [Fact]
    public void GetJsonValue_converts_the_member_text_and_defaults_when_missing()
    {
        var data = JsonNode.Parse("""{"code":200,"big":"5000000000","ok":"True","f":"0.5","s":"text","n":12,"o":{"a":1},"bad":"x"}""").AsObject();

        Assert.Equal(200, ParseUtil.GetJsonValue<int>(data, "code"));
        Assert.Equal(5000000000L, ParseUtil.GetJsonValue<long>(data, "big"));
        Assert.True(ParseUtil.GetJsonValue<bool>(data, "ok"));
        Assert.Equal(0.5f, ParseUtil.GetJsonValue<float>(data, "f"));
        Assert.Equal(("text", "12"), (ParseUtil.GetJsonValue<string>(data, "s"), ParseUtil.GetJsonValue<string>(data, "n")));
        Assert.Equal(1, ParseUtil.GetJsonValue<JsonObject>(data, "o")["a"].GetValue<int>());
        // A missing member and text that does not parse ("x" as int) both give the type's default
        // instead of throwing. Asking for double gives 0.0 even though f holds 0.5, which the
        // float read above returns.
        Assert.Equal((0, (string)null, 0, 0.0), (ParseUtil.GetJsonValue<int>(data, "missing"), ParseUtil.GetJsonValue<string>(data, "missing"), ParseUtil.GetJsonValue<int>(data, "bad"), ParseUtil.GetJsonValue<double>(data, "f")));
    }

    [Fact]
    public void A_wrapped_list_and_dictionary_travel_through_the_engine_json()
    {
        var list = FieldJson.FromJson<Serialization<int>>(FieldJson.ToJson(new Serialization<int>(new List<int> { 3, 1, 2 })));
        Assert.Equal(new[] { 3, 1, 2 }, list.ToList());

        var text = FieldJson.ToJson(new Serialization<string, int>(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }));
        // Keys and values are two parallel lists in insertion order, matched by position, so b
        // pairs with 2 and a with 1.
        Assert.Equal("""{"keys":["b","a"],"values":[2,1]}""", text);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, FieldJson.FromJson<Serialization<string, int>>(text).ToDictionary());
    }

    [Fact]
    public void A_dictionary_whose_values_list_is_shorter_reads_back_without_its_last_keys()
    {
        // Pairing stops at the shorter list: x=1 and y=2 survive, and z has no value and is
        // dropped.
        var read = FieldJson.FromJson<Serialization<string, int>>("""{"keys":["x","y","z"],"values":[1,2]}""").ToDictionary();

        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, read);
        // The repeated key throws inside FromJson, with no call to ToDictionary, so the dictionary
        // is already rebuilt while the text is being read.
        Assert.ThrowsAny<ArgumentException>(() => FieldJson.FromJson<Serialization<string, int>>("""{"keys":["x","x"],"values":[1,2]}"""));
    }
}
