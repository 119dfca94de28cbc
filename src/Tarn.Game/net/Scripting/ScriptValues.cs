/*
 * Copies a JsonNode tree recursively into plain dictionaries, arrays and scalars, while FromClr
 * returns any value that is not a JsonNode as it is.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TarnCore;

/// <summary>Values handed to scripts: decoded JSON becomes nested dictionaries, arrays and plain numbers, strings and booleans.</summary>
public static class ScriptValues
{
    public static object FromClr(object value) => value is JsonNode node ? FromJson(node) : value;

    public static object FromJson(JsonNode node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
                var map = new Dictionary<string, object>(obj.Count);
                // A member whose value is JSON null keeps its key, with null as the value.
                foreach (var (key, value) in obj) map[key] = FromJson(value);
                return map;
            case JsonArray array:
                var items = new object[array.Count];
                for (var i = 0; i < items.Length; i++) items[i] = FromJson(array[i]);
                return items;
            default:
                // Works for nodes that came from parsed text; one built from a CLR value throws
                // here.
                var element = node.GetValue<JsonElement>();
                // Numbers that fit a long stay exact, so 7 gives 7L and 7.5 a double; the object
                // cast stops the conditional from widening the long to double.
                return element.ValueKind switch
                {
                    JsonValueKind.String => element.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => element.TryGetInt64(out var l) ? (object)l : element.GetDouble(),
                    _ => null,
                };
        }
    }
}
