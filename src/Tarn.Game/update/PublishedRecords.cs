using System.Text.Json;
using System.Text.Json.Nodes;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Reads the application record and the bundle index the update server publishes. A reply that is not a
/// well-formed record is a check error with a fixed text, never an exception: it is shown with the retry window.
/// </summary>
internal static class PublishedRecords
{
    /// <summary>Null, the record and the SHA-256 of the index published with it (null when the record names none), or the error text.</summary>
    public static string ReadAppInfo(string text, out AppInfo record, out string indexHash)
    {
        indexHash = null;
        var error = Parse(text, PathConst.APP_INFO_FILE_NAME, out record);
        if (error != null) return error;
        if (string.IsNullOrEmpty(record.appVersion)) return Invalid(PathConst.APP_INFO_FILE_NAME, "no appVersion");
        if (string.IsNullOrEmpty(record.assetTotalHash)) return Invalid(PathConst.APP_INFO_FILE_NAME, "no assetTotalHash");
        // The field belongs to the published record only, so it is not one of AppInfo's.
        try
        {
            var field = JsonNode.Parse(Json(text), documentOptions: s_lenient)?[UpdateSignature.IndexHashField];
            if (field is JsonValue value && value.TryGetValue(out string hash)) indexHash = hash;
            return null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return Invalid(PathConst.APP_INFO_FILE_NAME, e.Message);
        }
    }

    /// <summary>Null and the index, or the error text.</summary>
    public static string ReadIndex(string text, out AssetTotalInfo index)
    {
        var error = Parse(text, PathConst.ASSET_INFO_FILE_NAME, out index);
        if (error != null) return error;
        var problem = index.Problem();
        return problem == null ? null : Invalid(PathConst.ASSET_INFO_FILE_NAME, problem);
    }

    /// <summary>
    /// Null when the reply could be a record (it opens a JSON object), else why it cannot; looked at before the signature,
    /// so a network's sign-in page is named as what it is rather than as a bad signature.
    /// </summary>
    public static string ShapeProblem(string text, string file)
    {
        var json = Json(text);
        if (string.IsNullOrEmpty(json)) return Invalid(file, "the reply is empty");
        if (json[0] == '<') return Invalid(file, "the server answered with an HTML page, not the record (a network's sign-in page, or a wrong address)");
        return json[0] == '{' ? null : Invalid(file, "the reply is not a JSON object");
    }

    private static string Parse<T>(string text, string file, out T record) where T : class
    {
        record = null;
        if (ShapeProblem(text, file) is { } problem) return problem;
        var json = Json(text);
        try
        {
            record = FieldJson.FromJson<T>(json);
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return Invalid(file, e.Message);
        }
    }

    private static readonly JsonDocumentOptions s_lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static string Json(string text) => text?.TrimStart('\uFEFF').Trim();

    private static string Invalid(string file, string reason) => "error: " + file + " is not valid : " + reason;
}
