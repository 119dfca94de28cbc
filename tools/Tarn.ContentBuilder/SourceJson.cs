using System.Text.Json;

namespace Tarn.ContentBuilder;

/// <summary>How the builder reads the JSON files authors write: comments and trailing commas allowed.</summary>
internal static class SourceJson
{
    public static readonly JsonSerializerOptions Lenient = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}
