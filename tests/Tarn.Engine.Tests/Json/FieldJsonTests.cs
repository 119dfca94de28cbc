namespace Tarn.Engine.Tests.Json;

public sealed class FieldJsonTests
{
    public enum Kind { Zero, One, Two }

    public sealed class Record
    {
        public string version = "1.0";
        public int level = 3;
        public Kind kind = Kind.Two;
        public string empty;
        public List<string> names = new();
        public string Ignored { get; set; } = "property";
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_with_enums_as_integers_and_null_as_empty()
    {
        var json = FieldJson.ToJson(new Record { names = { "a" } });
        Assert.Equal("""{"version":"1.0","level":3,"kind":2,"empty":"","names":["a"]}""", json);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults()
    {
        var r = FieldJson.FromJson<Record>("""{"level":7,"unknown":1}""");
        Assert.Equal(7, r.level);
        Assert.Equal("1.0", r.version);
        Assert.Equal(Kind.Two, r.kind);
    }

    [Fact]
    public void Malformed_text_throws_a_json_error()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.FromJson<Record>("{\"level\":"));
    }
}
