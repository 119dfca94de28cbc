using System.Text.Encodings.Web;
using System.Text.Json;

namespace TarnCore;

/// <summary>How request bodies are written: compact, with text left as UTF-8 instead of \u escapes.</summary>
internal static class NetJson
{
    public static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };
}
