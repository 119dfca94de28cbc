using System.Text;
using System.Text.Json.Nodes;
using TarnCore;

namespace Tarn.ContentBuilder;

/// <summary>
/// Seals a publish folder: its appinfo.json gets a publish number and the SHA-256 of the assetinfo.json beside
/// it, then both records get their signature files. The number is the publish time in Unix seconds, or one
/// more than the previous publish when that is higher, so it rises from one publish to the next.
/// </summary>
public static class PublishSigner
{
    /// <summary>The publish number of the record already in <paramref name="publishDir"/>; 0 when there is none.</summary>
    public static long PublishedNumber(string publishDir)
    {
        var path = Path.Combine(publishDir, ContentLayout.AppInfoFile);
        if (!File.Exists(path)) return 0;
        try
        {
            var number = JsonNode.Parse(File.ReadAllBytes(path))?[UpdateSignature.PublishNumberField];
            return number is JsonValue value && value.TryGetValue(out long n) ? n : 0;
        }
        catch (System.Text.Json.JsonException)
        {
            return 0;
        }
    }

    /// <summary>Numbers, binds and signs the records in <paramref name="publishDir"/>; returns the number, above <paramref name="after"/>.</summary>
    public static long Seal(string publishDir, SigningKey key, long after)
    {
        var appPath = Path.Combine(publishDir, ContentLayout.AppInfoFile);
        var indexPath = Path.Combine(publishDir, ContentLayout.AssetInfoFile);
        if (!File.Exists(indexPath)) throw new BuildError(indexPath, "the published index is missing");
        if (!File.Exists(appPath)) throw new BuildError(appPath, "the published application record is missing");
        var index = File.ReadAllBytes(indexPath);
        JsonObject app;
        try
        {
            app = JsonNode.Parse(File.ReadAllBytes(appPath)) as JsonObject ?? throw new BuildError(appPath, "must be a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BuildError(appPath, e.Message);
        }
        var number = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), after + 1);
        app[UpdateSignature.PublishNumberField] = number;
        app[UpdateSignature.IndexHashField] = ContentBuild.Sha256(index);
        var record = IndexWriter.Bytes(app);
        File.WriteAllBytes(appPath, record);
        WriteSignature(appPath, key.Sign(record));
        WriteSignature(indexPath, key.Sign(index));
        return number;
    }

    private static void WriteSignature(string recordPath, string signature) =>
        File.WriteAllText(UpdateSignature.SignatureName(recordPath), signature + "\n", new UTF8Encoding(false));
}
