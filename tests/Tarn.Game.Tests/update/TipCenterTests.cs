/*
 * Boots an engine over a content folder that holds one tip table and checks the texts TipCenter
 * gives back from it. A test calls Load, which writes the table, boots the host and runs InitTips,
 * and then reads through the TipCenter singleton. That singleton and ResourceLoad.CurLang are
 * shared state, so Load has to run before the first read. The last test loads the repository's own
 * table and holds it against the key list the start-up tests use.
 */
using Tarn.Engine;
using Tarn.Game.Tests.ui;
using TarnCore;

namespace Tarn.Game.Tests.update;

public sealed class TipCenterTests : IDisposable
{
    private readonly UiTestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>The table as the text asset "Config/TipsConfig" (a ".txt" file when it is no JSON the builder would take).</summary>
    private EngineHost Load(string table, LanguageType language = LanguageType.Zh_cn)
    {
        // A null table writes no file, which is the missing-table case. A table cut off before its
        // last brace does not parse, so it goes in as ".txt" under the same asset name.
        if (table != null) _content.File(IsJson(table) ? "assets/Config/TipsConfig.json" : "assets/Config/TipsConfig.txt", table);
        var host = _content.Boot(language);
        TipCenter.Instance.InitTips();
        return host;
    }

    /// <summary>
    /// Tests syntax alone: a table of the wrong shape, such as one with "items" for "tips", still
    /// counts as JSON.
    /// </summary>
    private static bool IsJson(string text)
    {
        try
        {
            System.Text.Json.JsonDocument.Parse(text).Dispose();
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_texts_and_a_missing_language_or_key_reads_empty()
    {
        Load("""
            { "tips": [
              { "name": "retry", "zh_cn": "重试", "en": "Retry" },
              { "name": "retry", "zh_cn": "再试", "en": "Again" },
              { "name": "sure", "en": "OK" }
            ] }
            """);

        Assert.Equal("重试", TipCenter.Instance.GetTipStr("retry"));
        // "sure" has an entry but no zh_cn text, while "tips" has no entry at all; both must read
        // as an empty string and not as null.
        Assert.Equal("", TipCenter.Instance.GetTipStr("sure"));
        Assert.Equal("", TipCenter.Instance.GetTipStr("tips"));
        // No InitTips follows the switch, so the texts must go by CurLang at the time of the call.
        ResourceLoad.CurLang = LanguageType.En;
        Assert.Equal("Retry", TipCenter.Instance.GetTipStr("retry"));
        Assert.Equal("OK", TipCenter.Instance.GetTipStr("sure"));
    }

    /// <summary>
    /// One bad entry costs the whole table, including the good "retry" before it, and is logged. A
    /// table without "tips" and a missing file also leave no tips, but without the error line.
    /// </summary>
    [Theory]
    [InlineData("""{ "tips": [ { "name": "retry", "zh_cn": "重试" }, { "name": "sure", "zh_cn": 1 } ] }""", true)]
    [InlineData("""{ "tips": [ { "name": "retry", "zh_cn": "重试" }, "sure" ] }""", true)]
    [InlineData("""{ "tips": [ { "name": "retry", "zh_cn": "重试" }, { "zh_cn": "确定" } ] }""", true)]
    [InlineData("""{ "tips": [ { "name": "retry", "zh_cn": "重试" } ]""", true)]
    [InlineData("""{ "items": [ { "name": "retry", "zh_cn": "重试" } ] }""", false)]
    [InlineData(null, false)]
    public void A_table_that_is_missing_or_not_all_strings_leaves_no_tips(string table, bool reported)
    {
        var host = Load(table);

        Assert.Equal("", TipCenter.Instance.GetTipStr("retry"));
        Assert.Equal(reported, host.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Config/TipsConfig is not valid : ")));
    }

    [Fact]
    public void Placeholders_are_filled_and_a_text_they_do_not_fit_is_shown_as_it_stands()
    {
        Load("""{ "tips": [ { "name": "update_content", "zh_cn": "{0} / {1} MB" }, { "name": "server_error", "zh_cn": "code {x}" } ] }""");

        Assert.Equal("Fixes / 8.00 MB", TipCenter.Instance.Format("update_content", "Fixes", "8.00"));
        // "{x}" is no numbered placeholder and would make string.Format throw, so the raw text has
        // to come back.
        Assert.Equal("code {x}", TipCenter.Instance.Format("server_error", 7));
        Assert.Equal("", TipCenter.Instance.Format("missing", 7));
    }

    [Fact]
    public void InitTips_replaces_the_whole_table()
    {
        Load("""{ "tips": [ { "name": "retry", "zh_cn": "重试" } ] }""");
        Assert.Equal("重试", TipCenter.Instance.GetTipStr("retry"));

        // Unloading first keeps already loaded content from answering, and without the bundle
        // configuration InitTips finds no table. The old "retry" must then be gone rather than
        // kept.
        ResourceLoad.UnloadAllResource();
        File.Delete(Path.Combine(_content.StreamingAssets, "pkg", "res", "assetbundle_config.bundle"));
        TipCenter.Instance.InitTips();

        Assert.Equal("", TipCenter.Instance.GetTipStr("retry"));
    }

    [Theory]
    [InlineData(LanguageType.Zh_cn)]
    [InlineData(LanguageType.En)]
    public void The_shipped_table_has_every_start_up_tip_with_its_placeholders(LanguageType language)
    {
        Load(File.ReadAllText(Path.Combine(RepositoryContent.Root, "assets", "Config", "TipsConfig.json")), language);

        var status = new[] { "request_account_server", "extract_res", "check_update", "enter_game" };
        // The status keys are not in StartupViews.Keys; they join it here with a placeholder count
        // of 0.
        foreach (var (key, args) in StartupViews.Keys.Concat(status.Select(k => (k, 0))))
        {
            var text = TipCenter.Instance.GetTipStr(key);
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // Checks both directions: for a key with one argument, {0} must be present and {1} and
            // {2} absent.
            for (var i = 0; i < 3; i++) Assert.Equal(i < args, text.Contains("{" + i + "}"));
        }
    }
}
