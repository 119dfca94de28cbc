using System.Text.Json;

namespace TarnCore;

/// <summary>
/// The start-up texts by key and language, from the text asset "Config/TipsConfig": an object whose "tips"
/// array holds one object per key, with "name" and one text per language mark. Reloaded after an update,
/// since the table itself may have changed.
/// </summary>
public sealed class TipCenter
{
    public const string TipsConfigName = "Config/TipsConfig";

    private readonly Dictionary<string, Dictionary<string, string>> tipsMap = new(StringComparer.Ordinal);

    internal TipCenter()
    {
    }

    public static TipCenter Instance => GameContext.Current.Get(s_make);

    private static readonly Func<TipCenter> s_make = static () => new TipCenter();

    /// <summary>Replaces the table; a missing resource leaves it empty, and so does one that is not a table of strings.</summary>
    public void InitTips()
    {
        tipsMap.Clear();
        var asset = ResourceLoad.LoadTextAsset(TipsConfigName, true);
        if (asset == null) return;
        var error = Read(asset.Text);
        if (error == null) return;
        tipsMap.Clear();
        LogUtil.LogError(TipsConfigName + " is not valid : " + error);
    }

    /// <summary>The text of <paramref name="key"/> in the current language; empty when either is missing.</summary>
    public string GetTipStr(string key)
    {
        if (key == null || !tipsMap.TryGetValue(key, out var texts)) return "";
        return texts.TryGetValue(ResourceLoad.GetLanguageMark(), out var text) ? text : "";
    }

    /// <summary>The tip, or <paramref name="fallback"/> (words of its own) when the tip table cannot give it.</summary>
    public string GetTipStrOr(string key, string fallback)
    {
        var tip = GetTipStr(key);
        return tip.Length > 0 ? tip : fallback;
    }

    /// <summary>The tip with its placeholders filled; a text whose placeholders do not fit is shown as it stands.</summary>
    public string Format(string key, params object[] args) => Fill(GetTipStr(key), args);

    /// <summary>As <see cref="Format"/>, with <paramref name="fallback"/> (words of its own) when the tip table cannot give the tip.</summary>
    public string FormatOr(string key, string fallback, params object[] args) => Fill(GetTipStrOr(key, fallback), args);

    private static string Fill(string text, object[] args)
    {
        try
        {
            return string.Format(text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>Fills the table from the JSON text; null, or why the text is not a tip table.</summary>
    private string Read(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("tips", out var tips)
                || tips.ValueKind != JsonValueKind.Array) return null;
            var index = 0;
            foreach (var element in tips.EnumerateArray())
            {
                var error = Add(element, index++);
                if (error != null) return error;
            }
        }
        return null;
    }

    /// <summary>One element: every member, "name" included, as language mark → text; a repeated key keeps the first.</summary>
    private string Add(JsonElement element, int index)
    {
        if (element.ValueKind != JsonValueKind.Object) return "tip " + index + " is not an object";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) return "tip " + index + " member \"" + member.Name + "\" is not a string";
            texts[member.Name] = member.Value.GetString();
        }
        if (!texts.TryGetValue("name", out var key)) return "tip " + index + " has no name";
        tipsMap.TryAdd(key, texts);
        return null;
    }
}
