using System.Text;
using System.Text.Json;
using Tarn.Engine;

namespace TarnCore;

/// <summary>The local application record, appinfo.json: which resources the stored files belong to.</summary>
public sealed class AppInfo
{
    public string appVersion = "1.0";
    public string assetTotalHash;
    public int curLevel;
    public LanguageType curLanguage = LanguageType.Zh_cn;
    public string updateNotice = "";
    public bool isReleaseOk;
    public long assetFileSize = 2097152;
    /// <summary>The rising number of the publish the stored files came from: a published record with a lower one is an old one replayed.</summary>
    public long publishNumber;

    public void CopyFrom(AppInfo other)
    {
        appVersion = other.appVersion;
        assetTotalHash = other.assetTotalHash;
        curLevel = other.curLevel;
        curLanguage = other.curLanguage;
    }

    public string ToJson() => FieldJson.ToJson(this);

    /// <summary>
    /// The record in <paramref name="data"/> (UTF-8, a leading byte-order mark allowed), or null with a
    /// warning when it does not parse: a damaged record counts as no record, so start-up goes on with defaults.
    /// Keys missing from the text keep their defaults.
    /// </summary>
    public static AppInfo Parse(byte[] data, string source)
    {
        if (data == null) return null;
        var text = Encoding.UTF8.GetString(data).TrimStart('\uFEFF');
        try
        {
            if (!string.IsNullOrWhiteSpace(text)) return FieldJson.FromJson<AppInfo>(text);
            LogUtil.LogWarning($"the app record from {source} is empty and is ignored");
        }
        catch (JsonException e)
        {
            LogUtil.LogWarning($"the app record from {source} cannot be read and is ignored: {e.Message}");
        }
        return null;
    }
}
