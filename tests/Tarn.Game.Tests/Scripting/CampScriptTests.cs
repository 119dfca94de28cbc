/*
 * Runs the shipped Lua scripts on an engine host and checks what they return, show on screen, log
 * and write to disk. xunit builds the class anew for each case, so every case has its own host and
 * an empty data folder, while the built content is shared through the class fixture. A test
 * usually starts with Launch, which writes the given save, runs the launch steps and leaves the
 * script modules in Lua globals that later chunks use. From there it calls the scripts directly or
 * taps widgets found by name, then reads the widgets or the save file.
 */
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
    /// <summary>
    /// Persistent data folder of this case alone, so a save written by one case is not read by the
    /// next.
    /// </summary>
    private readonly string _data;

    /// <summary>
    /// The fixture's content is shared by the cases; the folder name with a new Guid is what
    /// separates their saves.
    /// </summary>
    public CampScriptTests(ShippedBattleContent content)
    {
        _data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = _data });
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The same file that the scripts name "KV/save/progress.json" in their messages, resolved
    /// below this case's data folder.
    /// </summary>
    private string SaveFile => Path.Combine(_data, "KV", "save", "progress.json");

    /// <summary>
    /// Runs a Lua chunk and returns its results. Integers come back as long, floats as double and
    /// nil as null, so expected values are written 60L or 2.0. A variable the chunk sets without
    /// "local" stays for later calls.
    /// </summary>
    private static object[] Run(string chunk)
    {
        var lua = InstanceManager.Lua.Lua;
        // A null result means the chunk failed; throwing with LastError makes the test report
        // Lua's own message.
        return lua.DoString(chunk) ?? throw new Xunit.Sdk.XunitException(lua.LastError);
    }

    /// <summary>What the launch does before the first screen: packages, static data, texts and the save.</summary>
    private void Launch(string saved = null)
    {
        // Null leaves the folder without a save, as for a new player; an empty string is written
        // as an empty file, which counts as a damaged save. The file must be there before the
        // steps run, since they load it.
        if (saved != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
            File.WriteAllText(SaveFile, saved);
        }
        // The modules are assigned without "local" on purpose: the tests' later chunks refer to
        // Camp, Progress and Game by name.
        Run("""
            Launch = require "Launch"
            for i = 1, 4 do Launch.steps[i]() end
            Camp, Progress, Settings = require "Camp", require "Progress", require "Settings"
            require("Screen").Init()
            """);
    }

    private static UiObject Find(string name) => Find(UiRoot.Instance, name);

    /// <summary>
    /// Depth-first search for a visible widget; null means none is visible.
    /// </summary>
    private static UiObject Find(UiComponent parent, string name)
    {
        // Goes from the last child to the first, so where a view opened later holds the same name
        // as the camp below it, such as Txt_Title in the settings, the later one is found.
        for (var i = parent.Children.Count - 1; i >= 0; i--)
        {
            var child = parent.Children[i];
            // A hidden child is passed over with everything inside it, even if the inner widgets
            // are themselves marked visible.
            if (!child.Visible) continue;
            if (child.Name == name) return child;
            if (child is UiComponent c && Find(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Fails the test with a null reference when no such text is visible, so it also asserts that
    /// the text is on screen.
    /// </summary>
    private static string Text(string name) => ((UiTextField)Find(name)).Text;

    /// <summary>
    /// Presses and releases at the widget's centre through the host's input, the way a player
    /// would, instead of calling its handler.
    /// </summary>
    private void Tap(string name)
    {
        var o = Find(name) ?? throw new Xunit.Sdk.XunitException($"no visible '{name}'");
        var global = o.LocalToGlobal(o.Size / 2);
        // The touch position is measured from the opposite edge to the UI's y, hence the flip: a
        // centre at y 100 on a screen 720 high is touched at 620.
        var p = new Vector2(global.X, _host.World.App.ScreenHeight - global.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        // The touch is acted on while frames run, so the result can be checked only after these.
        _host.RunFrames(3);
    }

    /// <summary>
    /// Reads from disk each time, so an assertion on it proves what was saved and not what the Lua
    /// tables hold.
    /// </summary>
    private JsonObject Saved() => JsonNode.Parse(File.ReadAllText(SaveFile))!.AsObject();

    // A new player starts with the static data's purse of 60 coins.
    [Theory]
    [InlineData(null, false, 60L, "zh_cn")]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "weapon": 2, "sound": false, "music": true, "vibration": false, "language": "en" }""", false, 250L, "en")]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "wea""", true, 60L, "zh_cn")]
    [InlineData("", true, 60L, "zh_cn")]
    [InlineData("[1, 2]", true, 60L, "zh_cn")]
    // A field of the wrong kind falls back alone; the rest of the save stays.
    [InlineData("""{ "coins": "many", "language": "en" }""", true, 60L, "en")]
    [InlineData("""{ "coins": 5, "stars": { "1": 7 } }""", true, 5L, "zh_cn")]
    [InlineData("""{ "coins": 5, "language": "fr" }""", true, 5L, "zh_cn")]
    [InlineData("""{ "coins": 5, "stars": 3 }""", true, 5L, "zh_cn")]
    public void A_save_loads_as_it_was_written_and_a_damaged_field_gives_its_default(string saved, bool damaged, long coins, string language)
    {
        Launch(saved);

        // The language is expected twice, as the loaded field and as the mark in effect, so a
        // fallback must reach the texts too. With coins "many" and language "en", the coins fall
        // back to 60 while English stays.
        Assert.Equal(new object[] { damaged, coins, language, language }, Run("return Progress.damaged, Progress.data.coins, Progress.data.language, require('Lang').Mark()"));
        if (damaged) Assert.True(_host.Log.Contains("is damaged, defaults are used"));
    }

    // The first format (no version) could choose every weapon; a player who won a battle has played and is not guided.
    [Theory]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "weapon": 2 }""", "1,2,3", 2L, true, false)]
    [InlineData("""{ "coins": 40 }""", "1,2,3", 1L, false, false)]
    [InlineData("""{ "version": 2, "coins": 40, "owned": [1], "weapon": 3 }""", "1", 1L, false, false)]
    [InlineData("""{ "version": 2, "owned": [1, "x", 3], "weapon": 3, "guideDone": true }""", "1,3", 3L, true, true)]
    [InlineData("""{ "version": 2, "owned": [1, 3, 1, 3], "weapon": 3 }""", "1,3", 3L, false, true)]
    public void A_save_of_either_format_keeps_the_weapons_the_player_could_choose(string saved, string owned, long weapon, bool guideDone, bool damaged)
    {
        // The rows differ by format: without a version all three weapons are owned. In version 2 a
        // chosen weapon that is not owned falls back to 1 without counting as damage, while an
        // unknown or repeated entry in "owned" is dropped and does count.
        Launch(saved);

        Assert.Equal(new object[] { owned, weapon, guideDone, 2L, damaged },
            Run("local d = Progress.data; return table.concat(d.owned, ','), d.weapon, d.guideDone, d.version, Progress.damaged"));
        // Saving must carry an older save over to version 2 on disk, with the same weapons listed.
        Run("Progress.Save()");
        Assert.Equal(2, (int)Saved()["version"]!);
        Assert.Equal(owned, string.Join(",", Saved()["owned"]!.AsArray().Select(n => (int)n!)));
    }

    /// <summary>
    /// Damage is confined to one weapon's entry: "high" is no table of levels, so weapon 2 ends
    /// with nil, while weapon 1 keeps both levels and the save is still flagged.
    /// </summary>
    [Fact]
    public void A_bad_upgrade_entry_is_dropped_alone_and_the_others_stay()
    {
        Launch("""{ "version": 2, "owned": [1, 2], "upgrades": { "1": { "damage": 2, "crit": 1 }, "2": "high" } }""");

        Assert.Equal(new object[] { true, 2L, 1L, null },
            Run("local u = Progress.data.upgrades; return Progress.damaged, u['1'].damage, u['1'].crit, u['2']"));
    }

    // Levels of damage, bullets, bullet speed and the roll's top for the field rifle (100, 6, 2.0, 11500).
    [Theory]
    [InlineData(0, 0, 0, 0, 100.0, 6L, 2.0, 11500L)]
    [InlineData(2, 3, 4, 4, 125.0, 9L, 3.04, 14500L)]
    [InlineData(5, 1, 1, 1, 185.0, 7L, 2.2, 12100L)]
    public void An_upgraded_weapon_follows_the_curves_of_the_static_data(int damage, int bullets, int speed, int crit, double hit, long perStage, double speedRatio, long maxCrit)
    {
        // Against the base values, the second row gives 125 damage, 6 + 3 bullets, speed 2.0 ×
        // 1.52 = 3.04 and a roll's top raised by 3000; the third shows a first level adding 10%
        // speed and 600 to the top.
        Launch();
        var e = Run($"local e = require('Shop').Equipped(Game.data.weapons[1], {{ damage = {damage}, bullets = {bullets}, speed = {speed}, crit = {crit} }}); return e.damage, e.bullets, e.speedRatio, e.maxCritPer");

        // Damage goes through Convert because Lua may hand it back as an integer or a float, and
        // both ratios are compared to three decimals as products of floats. The bullets and the
        // top must arrive as whole numbers.
        Assert.Equal(hit, Convert.ToDouble(e[0]), 3);
        Assert.Equal(perStage, e[1]);
        Assert.Equal(speedRatio, (double)e[2], 3);
        Assert.Equal(maxCrit, e[3]);
    }

    /// <summary>
    /// Follows one purse of 400 coins through a purchase, a refusal, an upgrade and a second
    /// refusal, checking the screen and the save along the way.
    /// </summary>
    [Fact]
    public void The_camp_sells_a_weapon_not_owned_and_upgrades_an_owned_one_while_the_coins_last()
    {
        Launch("""{ "version": 2, "coins": 400, "owned": [1], "weapon": 1 }""");
        Run("Camp.Show()");
        // Page 0 of the controller is an owned weapon, page 1 one still for sale.
        int Owned() => ((UiComponent)Find("Com_WeaponShop")).GetController("Ctrl_Owned").SelectedIndex;
        string Title(string name) => ((UiButton)Find(name)).Title;
        Assert.Equal((0, "升级"), (Owned(), Title("Btn_Shop")));

        // The carbine is shown with its lock and price, and is not chosen before it is bought.
        Tap("Btn_NextWeapon");
        Assert.Equal((1, "售价 300 金币", "购买 300"), (Owned(), Text("Txt_Price"), Title("Btn_Shop")));
        // Looking at an unowned weapon must not choose it, so the save still names the rifle.
        Assert.Equal(1, (int)Saved()["weapon"]!);
        Tap("Btn_Shop");
        // Buying takes 300 of the 400 coins and also chooses the carbine, which the save shows at
        // once.
        Assert.Equal((0, "金币 100", "升级"), (Owned(), Text("Txt_Coins"), Title("Btn_Shop")));
        Assert.Equal((2, 100), ((int)Saved()["weapon"]!, (int)Saved()["coins"]!));

        // The marksman rifle costs more than is left.
        Tap("Btn_NextWeapon");
        Tap("Btn_Shop");
        Assert.Equal("金币不足，打赢战斗可以赚取金币。", Text("Txt_Info"));
        Tap("Btn_Ok");
        // The refused purchase leaves the marksman rifle unowned.
        Assert.Equal(1, Owned());

        // The carbine's upgrades cost 1.25 times the curve: 75 for its first damage level, 150 for the second.
        Tap("Btn_PrevWeapon");
        Tap("Btn_Shop");
        var row = (UiComponent)Find("Com_Row1");
        // The first level lifts the carbine's damage from 75 to 84, which is 75 × 1.12.
        Assert.Equal(("伤害", "○○○○○  Lv 0/5", "每发 75  →  每发 84", "75 金币"),
            (((UiTextField)row.GetChild("Txt_Name")).Text, ((UiTextField)row.GetChild("Txt_Level")).Text, ((UiTextField)row.GetChild("Txt_Value")).Text, ((UiButton)row.GetChild("Btn_Upgrade")).Title));
        TapChild(row, "Btn_Upgrade");
        // The upgrade takes 75 of the 100 coins left; the next level costs 150, so the second tap
        // is refused with 25 in the purse.
        Assert.Equal(("●○○○○  Lv 1/5", "150 金币", "金币 25"), (((UiTextField)row.GetChild("Txt_Level")).Text, ((UiButton)row.GetChild("Btn_Upgrade")).Title, Text("Txt_Coins")));
        TapChild(row, "Btn_Upgrade");
        Assert.Equal("金币不足，打赢战斗可以赚取金币。", Text("Txt_Info"));
        // The save keys the levels by weapon id as text, "2" for the carbine, and the refused tap
        // has changed neither coins nor level.
        Assert.Equal((25, 1), ((int)Saved()["coins"]!, (int)Saved()["upgrades"]!["2"]!["damage"]!));
    }

    // Weights of the static data: 100 a destroyed object, 150 a head shot, 600 for every bullet a hit, 20 a second
    // under the par of 30.
    [Theory]
    [InlineData(2, 1, 2, 10.0, 1350L)]
    [InlineData(2, 0, 4, 30.0, 500L)]
    [InlineData(1, 1, 1, 45.5, 850L)]
    [InlineData(0, 0, 0, 5.0, 500L)]
    public void A_stage_scores_its_targets_head_shots_accuracy_and_time(int destroyed, int headShots, int shots, double seconds, long score)
    {
        // First row: 2 × 100 + 1 × 150 + 600 × 2/2 + (30 − 10) × 20 = 1350. Second: 200 + 600 ×
        // 2/4 = 500, with nothing for time at the par. Third: 45.5 seconds are over the par and
        // take nothing off. Fourth: no shots give no accuracy score instead of a division by zero,
        // leaving 25 × 20 = 500.
        Launch();
        // The invariant culture matters: written with a decimal comma, 45.5 would read in Lua as
        // two values, and the seconds would silently become 45.
        Assert.Equal(score, Run($$"""
            local t = require("StageTally").New(2, function() return false end)
            t.destroyed, t.headShots, t.shots, t.seconds = {{destroyed}}, {{headShots}}, {{shots}}, {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
            return require("Records").StageScore(t)
            """)[0]);
    }

    /// <summary>
    /// The starting counts sit just below two milestones, so the first stage crosses both: head
    /// shots go from 24 to 25 and one-bullet stages from 4 to 5.
    /// </summary>
    [Fact]
    public void Stages_and_battles_keep_their_best_scores_and_each_milestone_is_shown_once_when_reached()
    {
        Launch("""{ "version": 2, "stars": { "1": 2 }, "stats": { "kills": 30, "headShots": 24, "shots": 40, "hits": 30, "oneBulletStages": 4 } }""");
        // The chunk ends in "...", so it is wrapped in a function below and the stage's score
        // passed as its argument.
        const string stage = """
            local t = require("StageTally").New(2, function() return false end)
            t.destroyed, t.kills, t.headShots, t.shots = 2, 2, 1, 2
            return require("Records").AddStage(Game.data.battles[1].stages[1], t, true, ...)
            """;
        // True means the score is a new best for the stage.
        Assert.Equal(true, Run("return (function(...) " + stage + " end)(900)")[0]);
        // Counts the toasts by the package item they were made from, as they lie directly under
        // the root.
        int Toasts() => UiRoot.Instance.Children.Count(c => c.PackageItem?.Name == "Com_Toast" && !c.IsDisposed);
        Assert.Equal(2, Toasts());
        Assert.Equal("神射手：爆头 25 次", ((UiTextField)((UiComponent)UiRoot.Instance.Children.First(c => c.PackageItem?.Name == "Com_Toast")).GetChild("Txt_Info")).Text);
        // 800 does not beat 900, so the answer is false. The counts still rise, head shots to 26,
        // but a milestone already passed brings no second toast.
        Assert.Equal(false, Run("return (function(...) " + stage + " end)(800)")[0]);
        Assert.Equal(2, Toasts());
        // A won battle without a revival adds two more milestones, the first win and the one for
        // no refill.
        Run("require('Records').AddBattle(Game.data.battles[1], { won = true, relived = false, coins = 120, score = 3000 })");
        Assert.Equal(4, Toasts());
        Run("Progress.Save()");
        var saved = Saved();
        // The stage keeps 900 and not the later 800, and head shots are 24 + 1 + 1 = 26.
        Assert.Equal((900, 3000, 120, 26), ((int)saved["best"]!["stages"]!["1"]!, (int)saved["best"]!["battles"]!["1"]!, (int)saved["stats"]!["coinsEarned"]!, (int)saved["stats"]!["headShots"]!));
        // Sorted before comparing, since the order in which the milestones were reached is not the
        // point.
        Assert.Equal(new[] { "achievement_firstwin", "achievement_headshot_25", "achievement_norefill_1", "achievement_onebullet_5" },
            saved["achievements"]!.AsObject().Select(p => p.Key).Order());

        // The toasts go by themselves; the records show what was kept.
        _host.RunSeconds(4);
        Assert.Equal(0, Toasts());
        Run("Camp.Show()");
        Tap("Btn_Records");
        string[] Column(string name) => Text(name).Split('\n');
        // The list is three texts with one line per battle; zipping them also checks that the
        // lines of a row belong together.
        var battles = Column("Txt_BattleNames").Zip(Column("Txt_BattleStars"), Column("Txt_BattleScores")).ToArray();
        Assert.Equal(12, battles.Length);
        Assert.Equal(new[] { ("林边", "★★☆", "3000  (900 / 0 / 0)"), ("油桶场", "☆☆☆", "未通关"), ("林线", "☆☆☆", "未通关") }, battles.Take(3));
        // The local score says what it counts, column by column, apart from the online board's.
        Assert.Equal(("战斗 · 本地分数", "本地分数：每关按用时、命中率和爆头计分，括号里是各关最高分"), (Text("Txt_BattlesTitle"), Text("Txt_BattlesNote")));
        Assert.Equal(("战斗", "星级", "本地最高分（各关）"), (Text("Txt_ColBattle"), Text("Txt_ColStars"), Text("Txt_ColScores")));
        // Two stages add 2 kills and 2 shots apiece: 30 + 4 = 34 kills and 40 + 4 = 44 bullets.
        // The rates are cut to whole percents: 26/34 gives 76% and 34/44 gives 77%.
        Assert.Equal("爆头率 76%  ·  命中率 77%\n击杀 34  ·  爆头 26  ·  子弹 44\n累计金币 120  ·  胜利 1 场", Text("Txt_Totals"));
        Assert.StartsWith("✓ 初战告捷：赢下第一场战斗\n✓ 神射手：爆头 25 次\n○ 死神之眼：爆头 500 次  (26/500)", Text("Txt_Achievements"));
        Assert.Equal("未连接游戏服务器", Text("Txt_Online"));
        Tap("Btn_Close");
        Assert.Null(Find("Txt_BattleNames"));
    }

    /// <summary>
    /// Checks the shipped data itself, so a row added to the tables with a wrong kind, stage or
    /// limit fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_stage_has_an_objective_and_each_battle_mixes_kinds()
    {
        Launch();
        // The chunk flattens the objectives to text, one line per battle and "kind:value" per
        // stage, which is then split into arrays. A stage without one reads "none" and fails the
        // check of kinds below.
        var battles = ((string)Run("""
            local out = {}
            for _, battle in ipairs(Game.data.battles) do
              local kinds = {}
              for _, stage in ipairs(battle.stages) do
                local o = stage.objective
                kinds[#kinds + 1] = o and (o.kind .. ":" .. o.value) or "none"
              end
              out[#out + 1] = table.concat(kinds, " ")
            end
            return table.concat(out, "\n")
            """)[0]).Split('\n').Select(b => b.Split(' ').Select(o => o.Split(':')).ToArray()).ToArray();

        Assert.Equal(12, battles.Length);
        Assert.All(battles, stages => Assert.Equal(3, stages.Length));
        var all = battles.SelectMany(s => s).ToArray();
        Assert.All(all, o => Assert.Contains(o[0], new[] { "headshot", "time", "onebullet" }));
        Assert.All(all.Where(o => o[0] == "time"), o => Assert.InRange(int.Parse(o[1]), 15, 90));
        // At least two different kinds are needed among a battle's three stages.
        Assert.All(battles, stages => Assert.True(stages.Select(o => o[0]).Distinct().Count() >= 2, string.Join(" ", stages.Select(o => o[0]))));
        // The loader's warnings about dropped rows begin with "objective ", so none in the log
        // means that no shipped row was left out.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.StartsWith("objective ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Of three rows, the first is sound, the second has an unknown kind and the third names a
    /// stage that does not exist; a bad row must not take the good one with it.
    /// </summary>
    [Fact]
    public void An_objective_of_an_unknown_kind_or_stage_is_left_out_with_one_warning_each()
    {
        Launch();
        // ReadTable is replaced for the "objective" table alone and other tables still go to the
        // real function, which is put back because the module is shared by whatever requires it
        // later.
        Assert.Equal(new object[] { "headshot", true }, Run("""
            local S = require "StaticData"
            local real = S.ReadTable
            S.ReadTable = function(name, db)
              if name ~= "objective" then return real(name, db) end
              return { { id = 1, stage = 1, kind = "headshot", value = 0 }, { id = 2, stage = 2, kind = "sprint", value = 5 },
                       { id = 3, stage = 99, kind = "time", value = 5 } }
            end
            local stages = { [1] = {}, [2] = {} }
            S.LoadProgression({}, stages)
            S.ReadTable = real
            return stages[1].objective.kind, stages[2].objective == nil
            """));
        Assert.Single(_host.Log.Lines, l => l.Message == "objective 2 has an unknown kind 'sprint'");
        Assert.Single(_host.Log.Lines, l => l.Message == "objective 3 names a missing stage 99");
    }

    /// <summary>
    /// Like Tap, but for a child of a given parent: the upgrade rows repeat the same widget names,
    /// so a search from the root could hit another row's button.
    /// </summary>
    private void TapChild(UiComponent parent, string name)
    {
        var o = parent.GetChild(name);
        var global = o.LocalToGlobal(o.Size / 2);
        var p = new Vector2(global.X, _host.World.App.ScreenHeight - global.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
    }

    /// <summary>
    /// The fields are named in alphabetical order, not in that of the save: coins, stars and
    /// language come out as "coins, language, stars".
    /// </summary>
    [Theory]
    // The save, the words the player and the log get, and whether a copy is kept beside it.
    [InlineData("""{ "coins": "many" }""", "these fields held values the game never writes and are back to their defaults: coins", true)]
    [InlineData("""{ "coins": -5, "stars": { "1": 7 }, "language": "fr" }""", "are back to their defaults: coins, language, stars", true)]
    [InlineData("[1, 2]", "the save is not a record of fields", true)]
    [InlineData("""{ "coins": 250, "stars": { "1": 3 }, "wea""", "it cannot be read (InvalidDataException in ResourceLoad.LoadJson", true)]
    public void A_damaged_save_is_kept_beside_itself_and_the_reason_is_told_in_words(string saved, string reason, bool kept)
    {
        Launch(saved);

        var told = (string)Run("return Progress.reason")[0];
        Assert.Contains(reason, told);
        Assert.Equal(kept, told.EndsWith("; a copy is kept as KV/save/progress.json.damaged", StringComparison.Ordinal));
        // The copy must hold the player's text exactly, including what could not be read.
        Assert.Equal(saved, File.ReadAllText(SaveFile + ".damaged"));
        Assert.True(_host.Log.Contains("is damaged, defaults are used: " + told));
        // Saving puts the defaults in the main file; the copy beside it must survive that.
        Run("Progress.Save()");
        Assert.Equal(saved, File.ReadAllText(SaveFile + ".damaged"));
    }

    /// <summary>
    /// The edge cases are a sum that just fits (MaxValue − 10 + 5), two that would overflow and
    /// stop at MaxValue, and a negative win, which takes nothing off.
    /// </summary>
    [Theory]
    // Coins saved, coins won; a count stops at the largest whole number instead of wrapping to a negative one.
    [InlineData(0L, 130, 130L)]
    [InlineData(long.MaxValue - 10, 5, long.MaxValue - 5)]
    [InlineData(long.MaxValue - 10, 130, long.MaxValue)]
    [InlineData(long.MaxValue, 1, long.MaxValue)]
    [InlineData(100L, -20, 100L)]
    public void Coins_saturate_and_a_rich_save_survives_the_next_battle_and_start(long saved, int won, long coins)
    {
        Launch($$"""{ "coins": {{saved}} }""");

        Run($"Progress.AddResult(1, true, 2, {won}); Progress.Save()");

        Assert.Equal(coins, (long)Saved()["coins"]!);
        // Loading again shows that the largest value passes through the JSON as a whole number; a
        // double could not hold it exactly, and the save would come back changed or flagged.
        Assert.Equal(new object[] { false, coins }, Run("Progress.Load(); return Progress.damaged, Progress.data.coins"));
    }

    /// <summary>
    /// 150 characters pass whole, and 151 are cut to 150 with an ellipsis added. The third row uses
    /// a letter of several bytes in UTF-8 to show that characters are counted, not bytes.
    /// </summary>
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

    /// <summary>
    /// Without a load the module holds no player data, so saving then would replace 480 coins with
    /// something else.
    /// </summary>
    [Fact]
    public void A_save_that_was_never_read_is_not_written_over()
    {
        const string saved = """{ "coins": 480 }""";
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        // Written directly and without Launch, because the launch steps would read the save.
        File.WriteAllText(SaveFile, saved);

        // Save refuses with false and a reason instead of raising an error, and the file stays as
        // it was.
        Assert.Equal(new object[] { false, "the save was not read" }, Run("Progress = require 'Progress'; return Progress.Save()"));
        Assert.Equal(saved, File.ReadAllText(SaveFile));
        // The same call succeeds once Load has run, so the refusal depends on the missing read
        // alone.
        Assert.Equal(new object[] { true, 480L }, Run("Progress.Load(); local ok = Progress.Save(); return ok, Progress.data.coins"));
        Assert.Equal(480, (int)Saved()["coins"]!);
    }

    /// <summary>
    /// Three results are added: battle 1 won with two stars, won again with one, and battle 2 lost.
    /// </summary>
    [Fact]
    public void A_result_is_saved_in_one_piece_and_the_next_launch_reads_it_back()
    {
        Launch();
        Run("Progress.AddResult(1, true, 2, 130); Progress.AddResult(1, true, 1, 20); Progress.AddResult(2, false, 3, 15); Progress.Save()");

        var saved = Saved();
        // Coins are paid for the lost battle too: 130 + 20 + 15 = 165 on top of the starting 60.
        Assert.Equal(60 + 165, (int)saved["coins"]!);
        // The better star count stays when the battle is won again with fewer, and the lost battle
        // records none although 3 was passed.
        Assert.Equal("""{"1":2}""", saved["stars"]!.ToJsonString());
        // A single file in the folder means that saving left no temporary file or copy behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SaveFile)!));
        Assert.Equal(new object[] { false, 225L, 2L, false }, Run("Progress.Load(); return Progress.damaged, Progress.data.coins, Progress.Stars(1), Progress.IsWon(2)"));
    }

    [Fact]
    public void The_camp_lists_the_battles_with_their_stars_opens_each_after_the_one_before_and_shows_the_chosen_weapon()
    {
        Launch("""{ "coins": 250, "stars": { "1": 2 }, "weapon": 1 }""");
        Run("Camp.Show()");

        int Page(string item, string controller) => ((UiComponent)Find(item)).GetController(controller).SelectedIndex;
        // Lock page 0 is open: battle 2 has no stars yet but opens because battle 1 is won, while
        // battle 3 waits for battle 2 and is on page 1.
        Assert.Equal((2, 0, 0, 0), (Page("Btn_Battle1", "Ctrl_Star"), Page("Btn_Battle1", "Ctrl_Lock"), Page("Btn_Battle2", "Ctrl_Star"), Page("Btn_Battle2", "Ctrl_Lock")));
        Assert.Equal(1, Page("Btn_Battle3", "Ctrl_Lock"));
        Assert.Equal(("金币 250", "林边", "简单 · 3 关"), (Text("Txt_Coins"), ((UiTextField)((UiComponent)Find("Btn_Battle1")).GetChild("Txt_Name")).Text,
            ((UiTextField)((UiComponent)Find("Btn_Battle1")).GetChild("Txt_Info")).Text));

        var holder = Assert.IsType<Ex3DHolder>(Find("Com_Holder"));
        Assert.True(holder.CanRotation);
        Assert.Equal("Sniper(Clone)", holder.Model.Name);
        Tap("Btn_NextWeapon");
        Assert.Equal(("Carbine(Clone)", "卡宾枪"), (holder.Model.Name, Text("Txt_WeaponName")));
        // An owned weapon is chosen by turning to it, without a further tap. The save has no
        // version, so all three are owned.
        Assert.Equal(2, (int)Saved()["weapon"]!);
        // From the second weapon, two steps back pass the first and wrap round to the last.
        Tap("Btn_PrevWeapon");
        Tap("Btn_PrevWeapon");
        Assert.Equal("Marksman(Clone)", holder.Model.Name);

        // A locked battle says which one to win first and stays in the camp.
        Tap("Btn_Battle3");
        Assert.Equal("先赢下「油桶场」，这场战斗才会解锁。", Text("Txt_Info"));
        // The map id is still 0, so no battle was started.
        Assert.Equal(0, InstanceManager.Level.currentMapID);
    }

    /// <summary>
    /// The twelve battles are split over four maps of three. With 1 to 4 won, the first one open is
    /// 5, on the second map.
    /// </summary>
    [Fact]
    public void The_camp_shows_one_map_of_battles_at_a_time_and_the_arrows_turn_to_the_others()
    {
        Launch("""{ "stars": { "1": 1, "2": 1, "3": 1, "4": 1 } }""");
        Run("Camp.Show()");

        // Find skips what is hidden, so null here means the battle belongs to a map not shown.
        bool Shown(int battle) => Find("Btn_Battle" + battle)?.Visible == true;
        int[] ShownBattles() => Enumerable.Range(1, 12).Where(Shown).ToArray();
        // The list opens at the map of the first battle not yet won: the oil field's three.
        Assert.Equal(new[] { 4, 5, 6 }, ShownBattles());
        Assert.Equal("油田（2/4）", Text("Txt_BattleTitle"));
        Tap("Btn_NextMap");
        Assert.Equal(new[] { 7, 8, 9 }, ShownBattles());
        Assert.Equal("雪山口（3/4）", Text("Txt_BattleTitle"));
        // Two steps on from the third map: the fourth, then round to the first. The step back
        // further down wraps the other way.
        Tap("Btn_NextMap");
        Tap("Btn_NextMap");
        Assert.Equal(new[] { 1, 2, 3 }, ShownBattles());
        Assert.Equal("森林（1/4）", Text("Txt_BattleTitle"));
        Tap("Btn_PrevMap");
        Assert.Equal(new[] { 10, 11, 12 }, ShownBattles());
        // A page's first battle sits at the top of the list.
        Assert.Equal(0f, Find("Btn_Battle10")!.Y);
    }

    /// <summary>
    /// The settings lie over the camp while the language is switched, so texts of both views have
    /// to change without either being reopened.
    /// </summary>
    [Fact]
    public void Switching_to_english_changes_every_visible_text_and_the_fonts_at_once_and_is_remembered()
    {
        Launch("""{ "coins": 40 }""");
        Run("Camp.Show()");
        Tap("Btn_Settings");
        // Txt_Title exists in both views. The search by name finds that of the settings, so the
        // camp's is reached through its own view.
        Assert.Equal(("设置", "营地"), (Text("Txt_Title"), ((UiTextField)((UiComponent)UiRoot.Instance.Children.First(c => c.PackageItem?.Name == "CampView")).GetChild("Txt_Title")).Text));

        Tap("Btn_LangEn");

        // Looked up after the switch, so the checks read the view that is on screen now.
        var camp = (UiComponent)UiRoot.Instance.Children.First(c => c.PackageItem?.Name == "CampView");
        string CampText(string name) => ((UiTextField)camp.GetChild(name)).Text;
        Assert.Equal(("Settings", "Sound 100%", "Drag sensitivity 1.00", "English"), (Text("Txt_Title"), Text("Txt_Sound"), Text("Txt_AimDrag"), ((UiButton)Find("Btn_LangEn")).Title));
        // The chosen language is the one selected; tapping it again keeps it chosen.
        Assert.Equal((true, false), (((UiButton)Find("Btn_LangEn")).Selected, ((UiButton)Find("Btn_LangZh")).Selected));
        Tap("Btn_LangEn");
        Assert.Equal((true, false), (((UiButton)Find("Btn_LangEn")).Selected, ((UiButton)Find("Btn_LangZh")).Selected));
        Assert.Equal(("Camp", "Coins 40", "Field Rifle", "Forest (1/4)"), (CampText("Txt_Title"), CampText("Txt_Coins"), CampText("Txt_WeaponName"), CampText("Txt_BattleTitle")));
        Assert.Equal("Forest Edge", ((UiTextField)((UiComponent)((UiComponent)camp.GetChild("Com_List")).GetChild("Btn_Battle1")).GetChild("Txt_Name")).Text);
        var shop = (UiComponent)camp.GetChild("Com_WeaponShop");
        Assert.Equal(("Records", "Upgrade"), (((UiButton)camp.GetChild("Btn_Records")).Title, ((UiButton)shop.GetChild("Btn_Shop")).Title));
        Assert.StartsWith("Damage ", ((UiTextField)shop.GetChild("Txt_Levels")).Text);
        // The font and the resource language must follow along with the texts.
        Assert.Equal(("zhanyouxi_en", LanguageType.En), (UiConfig.DefaultFont, ResourceLoad.CurLang));
        Assert.NotNull(UiFontManager.GetFont("H LT 57"));
        Assert.Equal("en", (string)Saved()["language"]!);
        // Asks again after the clear, so the answer does not rest on the value held before it.
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(LanguageType.En, ResourceLoad.GetLocalAppInfo().curLanguage);

        // The records say in English too which score is which.
        Run("Camp.Show()");
        Tap("Btn_Records");
        Assert.Equal(("Battles · local score", "Each stage scores its time, accuracy and head shots", "Local best (each stage)"),
            (Text("Txt_BattlesTitle"), Text("Txt_BattlesNote"), Text("Txt_ColScores")));
        Assert.Equal(("Online board · online score", "Online score = battle coins + 50 a head shot, server-checked"), (Text("Txt_OnlineTitle"), Text("Txt_OnlineNote")));
    }

    /// <summary>
    /// Each row turns one switch off and checks the four service values together, so a switch that
    /// also moved another would fail.
    /// </summary>
    [Theory]
    [InlineData("Btn_Sound", "sound")]
    [InlineData("Btn_Music", "music")]
    [InlineData("Btn_Vibration", "vibration")]
    public void A_switch_in_the_settings_applies_at_once_and_is_saved(string button, string key)
    {
        // Starts without a save, so the three switches begin as on.
        Launch();
        Run("Camp.Show()");
        Tap("Btn_Settings");
        Assert.Equal("开", ((UiButton)Find(button)).Title);

        Tap(button);

        Assert.Equal(("关", false), (((UiButton)Find(button)).Title, (bool)Saved()[key]!));
        // Sound shows in two places, the mute of 2D sounds and the 0 of SoundUtil; music changes
        // the background mute alone, and vibration its own value alone.
        var sound = InstanceManager.Sound;
        // The service switches read 1 for on.
        Assert.Equal((key == "sound", key == "music", key == "vibration" ? 0 : 1, key == "sound" ? 0 : 1),
            (sound.Is2dEffectMute, sound.IsBackgroundMute, VibratetUtil.GetVibrateOff(), SoundUtil.GetSoundOff()));
        // The back key closes the settings first, then asks before quitting.
        Run("Camp.OnBack()");
        // The settings are gone after one back step.
        Assert.Null(Find("SettingsView"));
    }
}
