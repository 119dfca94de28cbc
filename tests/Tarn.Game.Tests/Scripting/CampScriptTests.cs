using System.Numerics;
using System.Text.Json.Nodes;
using Tarn.Engine;
using Tarn.Game.Tests.battle;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.Scripting;

/// <summary>
/// The shipped camp scripts on the built content: the save and its damage, the battle list's locks and stars, the
/// weapon holder, the settings and the language switch, with the real Menu package, static data and tip table.
/// </summary>
public sealed class CampScriptTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    private readonly EngineHost _host;
    private readonly string _data;

    public CampScriptTests(ShippedBattleContent content)
    {
        _data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = _data });
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    private string SaveFile => Path.Combine(_data, "KV", "save", "progress.json");

    private static object[] Run(string chunk)
    {
        var lua = InstanceManager.Lua.Lua;
        return lua.DoString(chunk) ?? throw new Xunit.Sdk.XunitException(lua.LastError);
    }

    /// <summary>What the launch does before the first screen: packages, static data, texts and the save.</summary>
    private void Launch(string saved = null)
    {
        if (saved != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
            File.WriteAllText(SaveFile, saved);
        }
        Run("""
            Launch = require "Launch"
            for i = 1, 4 do Launch.steps[i]() end
            Camp, Progress, Settings = require "Camp", require "Progress", require "Settings"
            require("Screen").Init()
            """);
    }

    private static UiObject Find(string name) => Find(UiRoot.Instance, name);

    private static UiObject Find(UiComponent parent, string name)
    {
        for (var i = parent.Children.Count - 1; i >= 0; i--)
        {
            var child = parent.Children[i];
            if (!child.Visible) continue;
            if (child.Name == name) return child;
            if (child is UiComponent c && Find(c, name) is { } found) return found;
        }
        return null;
    }

    private static string Text(string name) => ((UiTextField)Find(name)).Text;

    private void Tap(string name)
    {
        var o = Find(name) ?? throw new Xunit.Sdk.XunitException($"no visible '{name}'");
        var global = o.LocalToGlobal(o.Size / 2);
        var p = new Vector2(global.X, _host.World.App.ScreenHeight - global.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
    }

    private JsonObject Saved() => JsonNode.Parse(File.ReadAllText(SaveFile))!.AsObject();

    [Theory]
    [InlineData(null, false, 0L, "zh_cn")]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "weapon": 2, "sound": false, "music": true, "vibration": false, "language": "en" }""", false, 250L, "en")]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "wea""", true, 0L, "zh_cn")]
    [InlineData("", true, 0L, "zh_cn")]
    [InlineData("""{ "coins": "many" }""", true, 0L, "zh_cn")]
    [InlineData("""{ "coins": 5, "stars": { "1": 7 } }""", true, 0L, "zh_cn")]
    [InlineData("""{ "coins": 5, "language": "fr" }""", true, 0L, "zh_cn")]
    [InlineData("[1, 2]", true, 0L, "zh_cn")]
    public void A_save_loads_as_it_was_written_and_a_damaged_one_gives_the_defaults(string saved, bool damaged, long coins, string language)
    {
        Launch(saved);

        Assert.Equal(new object[] { damaged, coins, language, language }, Run("return Progress.damaged, Progress.data.coins, Progress.data.language, require('Lang').Mark()"));
        if (damaged) Assert.True(_host.Log.Contains("is damaged, defaults are used"));
    }

    [Theory]
    [InlineData(150, "a", false)]
    [InlineData(151, "a", true)]
    [InlineData(200, "场", true)]
    public void A_failure_message_names_what_failed_and_quotes_at_most_150_characters_of_why(int length, string letter, bool cut)
    {
        Launch();
        var text = (string)Run($"return require('Screen').FailureText('营地', string.rep('{letter}', {length}))")[0];

        var reason = string.Concat(Enumerable.Repeat(letter, Math.Min(length, 150))) + (cut ? "…" : "");
        Assert.Equal("「营地」无法载入，游戏文件已损坏：\n" + reason, text);
    }

    [Fact]
    public void A_save_that_was_never_read_is_not_written_over()
    {
        const string saved = """{ "coins": 480 }""";
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, saved);

        Assert.Equal(new object[] { false, "the save was not read" }, Run("Progress = require 'Progress'; return Progress.Save()"));
        Assert.Equal(saved, File.ReadAllText(SaveFile));
        Assert.Equal(new object[] { true, 480L }, Run("Progress.Load(); local ok = Progress.Save(); return ok, Progress.data.coins"));
        Assert.Equal(480, (int)Saved()["coins"]!);
    }

    [Fact]
    public void A_result_is_saved_in_one_piece_and_the_next_launch_reads_it_back()
    {
        Launch();
        Run("Progress.AddResult(1, true, 2, 130); Progress.AddResult(1, true, 1, 20); Progress.AddResult(2, false, 3, 15); Progress.Save()");

        var saved = Saved();
        Assert.Equal(165, (int)saved["coins"]!);
        Assert.Equal("""{"1":2}""", saved["stars"]!.ToJsonString());
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SaveFile)!));
        Assert.Equal(new object[] { false, 165L, 2L, false }, Run("Progress.Load(); return Progress.damaged, Progress.data.coins, Progress.Stars(1), Progress.IsWon(2)"));
    }

    [Fact]
    public void The_camp_lists_the_battles_with_their_stars_opens_each_after_the_one_before_and_shows_the_chosen_weapon()
    {
        Launch("""{ "coins": 250, "stars": { "1": 2 }, "weapon": 1 }""");
        Run("Camp.Show()");

        int Page(string item, string controller) => ((UiComponent)Find(item)).GetController(controller).SelectedIndex;
        Assert.Equal((2, 0, 0, 0), (Page("Btn_Battle1", "Ctrl_Star"), Page("Btn_Battle1", "Ctrl_Lock"), Page("Btn_Battle2", "Ctrl_Star"), Page("Btn_Battle2", "Ctrl_Lock")));
        Assert.Equal(1, Page("Btn_Battle3", "Ctrl_Lock"));
        Assert.Equal(("金币 250", "林边", "简单 · 3 关"), (Text("Txt_Coins"), ((UiTextField)((UiComponent)Find("Btn_Battle1")).GetChild("Txt_Name")).Text,
            ((UiTextField)((UiComponent)Find("Btn_Battle1")).GetChild("Txt_Info")).Text));

        var holder = Assert.IsType<Ex3DHolder>(Find("Com_Holder"));
        Assert.True(holder.CanRotation);
        Assert.Equal("Sniper(Clone)", holder.Model.Name);
        Tap("Btn_NextWeapon");
        Assert.Equal(("Carbine(Clone)", "卡宾枪"), (holder.Model.Name, Text("Txt_WeaponName")));
        Assert.Equal(2, (int)Saved()["weapon"]!);
        Tap("Btn_PrevWeapon");
        Tap("Btn_PrevWeapon");
        Assert.Equal("Marksman(Clone)", holder.Model.Name);

        // A locked battle says which one to win first and stays in the camp.
        Tap("Btn_Battle3");
        Assert.Equal("先赢下「油桶场」，这场战斗才会解锁。", Text("Txt_Info"));
        Assert.Equal(0, InstanceManager.Level.currentMapID);
    }

    [Fact]
    public void The_camp_shows_one_map_of_battles_at_a_time_and_the_arrows_turn_to_the_others()
    {
        Launch("""{ "stars": { "1": 1, "2": 1, "3": 1, "4": 1 } }""");
        Run("Camp.Show()");

        bool Shown(int battle) => Find("Btn_Battle" + battle)?.Visible == true;
        int[] ShownBattles() => Enumerable.Range(1, 12).Where(Shown).ToArray();
        // The list opens at the map of the first battle not yet won: the oil field's three.
        Assert.Equal(new[] { 4, 5, 6 }, ShownBattles());
        Assert.Equal("选择战斗 · 油田（2/4）", Text("Txt_BattleTitle"));
        Tap("Btn_NextMap");
        Assert.Equal(new[] { 7, 8, 9 }, ShownBattles());
        Assert.Equal("选择战斗 · 雪山口（3/4）", Text("Txt_BattleTitle"));
        Tap("Btn_NextMap");
        Tap("Btn_NextMap");
        Assert.Equal(new[] { 1, 2, 3 }, ShownBattles());
        Assert.Equal("选择战斗 · 森林（1/4）", Text("Txt_BattleTitle"));
        Tap("Btn_PrevMap");
        Assert.Equal(new[] { 10, 11, 12 }, ShownBattles());
        // A page's first battle sits at the top of the list.
        Assert.Equal(0f, Find("Btn_Battle10")!.Y);
    }

    [Fact]
    public void Switching_to_english_changes_every_visible_text_and_the_fonts_at_once_and_is_remembered()
    {
        Launch("""{ "coins": 40 }""");
        Run("Camp.Show()");
        Tap("Btn_Settings");
        Assert.Equal(("设置", "营地"), (Text("Txt_Title"), ((UiTextField)((UiComponent)UiRoot.Instance.Children.First(c => c.PackageItem?.Name == "CampView")).GetChild("Txt_Title")).Text));

        Tap("Btn_LangEn");

        var camp = (UiComponent)UiRoot.Instance.Children.First(c => c.PackageItem?.Name == "CampView");
        string CampText(string name) => ((UiTextField)camp.GetChild(name)).Text;
        Assert.Equal(("Settings", "Sound", "English"), (Text("Txt_Title"), Text("Txt_Sound"), ((UiButton)Find("Btn_LangEn")).Title));
        // The chosen language is the one selected; tapping it again keeps it chosen.
        Assert.Equal((true, false), (((UiButton)Find("Btn_LangEn")).Selected, ((UiButton)Find("Btn_LangZh")).Selected));
        Tap("Btn_LangEn");
        Assert.Equal((true, false), (((UiButton)Find("Btn_LangEn")).Selected, ((UiButton)Find("Btn_LangZh")).Selected));
        Assert.Equal(("Camp", "Coins 40", "Field Rifle", "Battles · Forest (1/4)"), (CampText("Txt_Title"), CampText("Txt_Coins"), CampText("Txt_WeaponName"), CampText("Txt_BattleTitle")));
        Assert.Equal("Forest Edge", ((UiTextField)((UiComponent)((UiComponent)camp.GetChild("Com_List")).GetChild("Btn_Battle1")).GetChild("Txt_Name")).Text);
        Assert.Equal(("zhanyouxi_en", LanguageType.En), (UiConfig.DefaultFont, ResourceLoad.CurLang));
        Assert.NotNull(UiFontManager.GetFont("H LT 57"));
        Assert.Equal("en", (string)Saved()["language"]!);
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(LanguageType.En, ResourceLoad.GetLocalAppInfo().curLanguage);
    }

    [Theory]
    [InlineData("Btn_Sound", "sound")]
    [InlineData("Btn_Music", "music")]
    [InlineData("Btn_Vibration", "vibration")]
    public void A_switch_in_the_settings_applies_at_once_and_is_saved(string button, string key)
    {
        Launch();
        Run("Camp.Show()");
        Tap("Btn_Settings");
        Assert.Equal("开", ((UiButton)Find(button)).Title);

        Tap(button);

        Assert.Equal(("关", false), (((UiButton)Find(button)).Title, (bool)Saved()[key]!));
        var sound = InstanceManager.Sound;
        // The service switches read 1 for on.
        Assert.Equal((key == "sound", key == "music", key == "vibration" ? 0 : 1, key == "sound" ? 0 : 1),
            (sound.Is2dEffectMute, sound.IsBackgroundMute, VibratetUtil.GetVibrateOff(), SoundUtil.GetSoundOff()));
        // The back key closes the settings first, then asks before quitting.
        Run("Camp.OnBack()");
        Assert.Null(Find("SettingsView"));
    }
}
