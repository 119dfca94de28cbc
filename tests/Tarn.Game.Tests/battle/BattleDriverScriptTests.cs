/*
 * Plays the first battle through the Lua driver with a recording table in the manager's place. The
 * constructor boots a host on the built content, loads data and texts, and enters the battle, so a
 * test begins with stage 101 already started. From there a test acts as the manager through Fire,
 * as the player through Click or Battle.OnBack, and reads the outcome from the HUD, the dialog,
 * the log and the recorded calls. Calls empties the record as it reads it, so tests also call it
 * just to drop what came before.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// The shipped battle driver (content/lua/Battle.lua) on the built content, with the real HUD, dialog, static data
/// and texts, playing the first battle with the first weapon. The battle manager it drives is a recording Lua table
/// here, and the events are raised through the event function the driver hands it, with the arguments the manager
/// gives them.
/// </summary>
public sealed class BattleDriverScriptTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    private readonly EngineHost _host;

    public BattleDriverScriptTests(ShippedBattleContent content)
    {
        // The built content is shared by the tests of the class, but each test gets its own data
        // directory, so coins or a finished guide saved by one test are not found by the next.
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")) });
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
        // The scene reader looks component types up in the default registry, which has been filled
        // with the game's assembly above.
        var dir = Path.Combine(content.StreamingAssets, GameBoot.ScenesFolder);
        SceneManager.Configure(SceneBuildList.FromJson(File.ReadAllText(Path.Combine(dir, GameBoot.SceneListFile)), GameBoot.SceneListFile),
            new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        // The chunk sets Lua globals that later chunks read: calls is the record, fire the
        // driver's event function, aimCom the scope it handed over, and left and result what the
        // leave callback reported. FindManager has to be replaced before Enter, which already
        // talks to the manager. The second number recorded for SetWaveTargetData is the Count of
        // the list it was given.
        Run("""
            -- Until the manager's class is bound, its event names as the battle raises them.
            TarnGame.BattleManagerBehaviour = TarnGame.BattleManagerBehaviour or {
              BulletCountEventName = "BulletCountEventName", ShotOnceEventName = "ShotOnceEventName",
              BattleResultEventName = "BattleResultEventName", BattleHeadShotEventName = "BattleHeadShotEventName",
              BattleDestroyObjEventName = "BattleDestroyObjEventName", BattlePassLevelEventName = "BattlePassLevelEventName",
              BattleTouchBegin = "BattleTouchBegin", BattleUpdate = "BattleUpdate" }
            calls, left = {}, 0
            local manager = {}
            for _, name in ipairs({ "ClearWaveTargetData", "StartBattle", "PassLevel", "ReliveBattle", "PauseBattle", "ResumeBattle", "ClearBattle" }) do
              manager[name] = function(self, id) calls[#calls + 1] = id and (name .. " " .. id) or name end
            end
            function manager:InitLuaInfo(aim, eventCall) aimCom, fire = aim, eventCall; calls[#calls + 1] = "InitLuaInfo" end
            function manager:SetWaveTargetData(id, list) calls[#calls + 1] = "SetWaveTargetData " .. id .. " " .. list.Count end
            local StaticData, Lang = require "StaticData", require "Lang"
            Game = { data = StaticData.Load() }
            Lang.SetTexts(Game.data.texts)
            Lang.LoadTips()
            -- The launch loads the package of the objectives and the guide once for the whole game.
            TarnCore.ExUIPackage.LoadPackage("Progression")
            Battle = require "Battle"
            Battle.FindManager = function() return manager end
            Battle.Enter(Game.data.battles[1], Game.data.weapons[1], function(r) left, result = left + 1, r end)
            """);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null result means the chunk failed, and the assertion reports that here and not as a null
    /// reference in the caller. A chunk without a return still gives an array, an empty one.
    /// </summary>
    private static object[] Run(string chunk)
    {
        var results = InstanceManager.Lua.Lua.DoString(chunk);
        Assert.True(results != null, "chunk failed");
        return results;
    }

    /// <summary>The manager's calls since the last look.</summary>
    private static string[] Calls()
    {
        // The entries are joined by commas, which is sound because the recorded names and numbers
        // contain none. An empty record needs its own case, since splitting an empty text gives
        // one empty string and not an empty array.
        var text = (string)Run("local t = table.concat(calls, ','); calls = {}; return t")[0];
        return text.Length == 0 ? Array.Empty<string>() : text.Split(',');
    }

    /// <summary>
    /// The arguments are pasted into the chunk as Lua source, so names need their single quotes and
    /// values such as Vector3(1, 0, 8) are built by Lua.
    /// </summary>
    private static void Fire(string args) => Run($"fire({args})");

    /// <summary>
    /// Single also fails the test when the HUD is missing or is there twice.
    /// </summary>
    private static UiComponent Hud() => (UiComponent)UiRoot.Instance.Children.Single(c => c.Name == "Com_BattleMain" || c.PackageItem?.Name == "Com_BattleMain");

    private static UiComponent Dialog()
    {
        // With no window open the result is null, which tests use to see that the dialog is gone;
        // two open windows at once make this throw.
        var window = UiRoot.Instance.Children.OfType<UiWindow>().SingleOrDefault();
        return window?.ContentPane;
    }

    /// <summary>
    /// The cast fails when the child is not a text field, and a wrong name ends in a null
    /// reference, so a renamed child shows up at once.
    /// </summary>
    private static string Text(UiComponent c, string name) => ((UiTextField)c.GetChild(name)).Text;

    /// <summary>A press and release on the middle of a dialog button, as the player clicks it.</summary>
    private void Click(string button)
    {
        var b = Dialog().GetChild(button);
        // The centre is in interface coordinates, with y downwards, while touches count y from the
        // bottom of the screen. Press and release are queued together, and the three frames give
        // the host time to take both in and the script time to react.
        var centre = b.LocalToGlobal(b.Size / 2);
        var p = new Vector2(centre.X, _host.World.App.ScreenHeight - centre.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
    }

    [Fact]
    public void Entering_gives_the_scope_registers_the_battle_s_stages_equips_the_weapon_and_starts_the_first()
    {
        // The old targets are cleared before the three stages of the battle are registered, and
        // the first stage starts only after all of them are known.
        Assert.Equal(new[]
        {
            "InitLuaInfo", "ClearWaveTargetData", "SetWaveTargetData 101 3", "SetWaveTargetData 102 3", "SetWaveTargetData 103 3",
            "StartBattle 101",
        }, Calls());
        var aim = Assert.IsType<UiComponent>(Run("return aimCom")[0]);
        Assert.Same(Hud().GetChild("Com_Aim"), aim);
        // The wrapper itself is not used: building it on this component, with no error in the log
        // after it, shows that the component has the parts the aim needs.
        _ = new AimTipsWrapper(aim);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        var data = BattleDataManager.GetInstance();
        var weapon = data.GetWeaponItem();
        // Battle 1 starts with six bullets and no head shots.
        Assert.Equal((1, 6, 0), (data.GetBattleId(), data.GetBulletCount(), data.GetHeadShotCount()));
        Assert.Equal(("Battle/Weapon/Sniper", "Battle/Bullet/Bullet", "Audio/shot", 100f, true), (weapon.weaponPath, weapon.bulletPath, weapon.audioPath, weapon.damage, weapon.isNewer));
        Assert.Equal((2f, 1f, 9000, 11500), (weapon.speedRatio, weapon.critVal, weapon.minCritPer, weapon.maxCritPer));
        Assert.Equal(("第 1 / 3 关", "×6", "按住瞄准，松开射击"), (Text(Hud(), "Txt_Stage"), Text(Hud(), "Txt_Bullet"), Text(Hud(), "Txt_Hint")));
    }

    /// <summary>
    /// The win itself gives one star, meeting the objective a second, and doing without a refill a
    /// third. So a head shot with a refill comes to 2, and neither a head shot nor a clean run
    /// comes to 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 3)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void A_won_stage_shows_its_stars_and_coins_and_next_walks_on_to_the_next_stage(bool headShot, bool relive, int stars)
    {
        // Drops the calls that entering the battle has recorded.
        Calls();
        Fire("'BulletCountEventName', 2");
        Assert.Equal("×2", Text(Hud(), "Txt_Bullet"));
        // With two bullets left the first two of the three bullet images are shown.
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(1, 3).Select(i => Hud().GetChild("Img_Bullet" + i).Visible));
        // The refill goes through a lost stage: page 1 of Ctrl_Kind is the lost result, its OK
        // button asks the manager to revive the battle, and the count returns to six in both the
        // data and the HUD.
        if (relive)
        {
            Fire("'BattleResultEventName', false, 101");
            Assert.Equal(1, Dialog().GetController("Ctrl_Kind").SelectedIndex);
            Click("Btn_Ok");
            Assert.Equal(new[] { "ReliveBattle" }, Calls());
            Assert.Equal((6, "×6"), (BattleDataManager.GetInstance().GetBulletCount(), Text(Hud(), "Txt_Bullet")));
        }
        // The first stage asks for every kill by a head shot.
        Fire(headShot ? "'BattleHeadShotEventName', true" : "'BattleHeadShotEventName', false");
        Fire("'BattleDestroyObjEventName', 1001, Vector3(1, 0, 8)");
        // Two targets fall but the reward below is +10: the target 1001 pays 10 and 3001 adds
        // nothing.
        Fire("'BattleDestroyObjEventName', 3001, Vector3(2, 0, 6)");
        Fire("'BattleResultEventName', true, 101");

        var dialog = Dialog();
        // Page 0 of Ctrl_Kind is the won result, and the page of Ctrl_Star is the number of stars.
        Assert.Equal((0, stars), (dialog.GetController("Ctrl_Kind").SelectedIndex, dialog.GetController("Ctrl_Star").SelectedIndex));
        Assert.Equal(("胜利", "+10", "下一关"), (Text(dialog, "Txt_Title"), Text(dialog, "Txt_Reward"), ((UiButton)dialog.GetChild("Btn_Ok")).Title));
        Assert.Equal(headShot ? "1" : "0", Text(Hud(), "Txt_HeadShot"));
        // The button only asks the manager to pass the level. The next stage starts when the
        // manager answers with its pass event, so no StartBattle may be recorded yet.
        Click("Btn_Ok");
        Assert.Equal(new[] { "PassLevel" }, Calls());
        Assert.False(((UiWindow)dialog.Parent).IsShowing);

        Fire("'BattlePassLevelEventName'");
        Assert.Equal(new[] { "StartBattle 102" }, Calls());
        Assert.Equal(("第 2 / 3 关", "×6"), (Text(Hud(), "Txt_Stage"), Text(Hud(), "Txt_Bullet")));
    }

    [Theory]
    [InlineData("true", 0)]
    [InlineData("false", 1)]
    public void Over_a_stage_result_the_back_key_asks_and_staying_brings_the_result_back(string won, int kind)
    {
        Fire($"'BattleResultEventName', {won}, 101");
        // From here on the record holds only what the back key causes, which the last check wants
        // to be nothing.
        Calls();
        Assert.Equal(kind, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        // The question reuses the dialog and its OK button, so the title is remembered to see that
        // it comes back.
        var okTitle = ((UiButton)Dialog().GetChild("Btn_Ok")).Title;

        Assert.Equal(true, Run("return Battle.OnBack()")[0]);
        Assert.Equal(2, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        // On page 2, the question about leaving, OK means stay and Cancel means leave.
        Click("Btn_Ok");
        Assert.Equal(kind, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        Assert.Equal(okTitle, ((UiButton)Dialog().GetChild("Btn_Ok")).Title);

        // Asked again, the back key itself stays; the battle was not running, so nothing paused or resumed.
        Run("Battle.OnBack()");
        Run("Battle.OnBack()");
        Assert.Equal(kind, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        Assert.Empty(Calls());
    }

    [Fact]
    public void The_back_key_asks_before_leaving_asked_again_it_stays_and_leaving_reports_a_lost_battle()
    {
        Calls();
        Assert.Equal(true, Run("return Battle.OnBack()")[0]);
        Assert.Equal(2, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        // Unlike over a stage result, the battle is running here, so the question pauses it and
        // staying resumes it.
        Assert.Equal(new[] { "PauseBattle" }, Calls());
        Run("Battle.OnBack()");
        Assert.Equal(new[] { "ResumeBattle" }, Calls());
        Assert.Null(Dialog());

        Run("Battle.OnBack()");
        Click("Btn_Cancel");
        // Leaving resumes the paused battle first and only then clears it and its targets.
        Assert.Equal(new[] { "PauseBattle", "ResumeBattle", "ClearBattle", "ClearWaveTargetData" }, Calls());
        // The callback has run exactly once. Lua integers arrive as long, hence the L on the
        // numbers.
        Assert.Equal(new object[] { 1L, false, 0L, 0L }, Run("return left, result.won, result.stars, result.coins"));
        Assert.DoesNotContain(UiRoot.Instance.Children, c => c.PackageItem?.Name == "Com_BattleMain");

        // Events and coins that arrive late are dropped.
        Fire("'BulletCountEventName', 3");
        // The coin is launched after the battle has been left, when there is no HUD for it to fly
        // to; it must not log an error.
        Run("CShartCallUtil.PlayFlyCoin(5, Vector2(10, 10))");
        Assert.Equal(false, Run("return Battle.IsRunning()")[0]);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only the first stage differs between the rows. The two later stages fire no shot and let no
    /// time pass, so they meet their objectives, and the battle ends with the stars stage 101
    /// earned: 1, plus 1 without a refill, plus 1 with the head shots.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 2)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 3, 3)]
    [InlineData(true, 3, 2)]
    public void The_last_stage_won_pays_the_reward_and_leaves_with_the_battle_s_coins_and_stars(bool refill, int headShots, int stars)
    {
        if (refill)
        {
            Fire("'BattleResultEventName', false, 101");
            Click("Btn_Ok");
        }
        for (var i = 0; i < headShots; i++) Fire("'BattleHeadShotEventName', true");
        // The loop covers stages 101 and 102, which lead on to another stage; 103 ends the battle
        // and is played out below.
        for (var stage = 101; stage < 103; stage++)
        {
            Fire("'BattleDestroyObjEventName', 1001, Vector3(1, 0, 8)");
            Fire($"'BattleResultEventName', true, {stage}");
            Click("Btn_Ok");
            Fire("'BattlePassLevelEventName'");
        }
        Assert.Equal("第 3 / 3 关", Text(Hud(), "Txt_Stage"));
        Fire("'BattleDestroyObjEventName', 1001, Vector3(3, 0, 69)");
        Fire("'BattleResultEventName', true, 103");

        // Every stage pays 10 for a soldier, and the battle 100.
        var dialog = Dialog();
        // Three soldiers at 10 each and the 100 for the battle make 130.
        Assert.Equal(("通关", "+130", "返回营地", stars), (Text(dialog, "Txt_Title"), Text(dialog, "Txt_Reward"),
            ((UiButton)dialog.GetChild("Btn_Ok")).Title, dialog.GetController("Ctrl_Star").SelectedIndex));
        // The counter shows the battle's 100 alone. A soldier's coins reach it by flying there
        // through PlayFlyCoin, which is not called here, while the dialog and the result count
        // them as soon as the target falls.
        Assert.Equal("100", Text(Hud(), "Txt_Coin"));
        Click("Btn_Ok");
        Assert.Contains("ClearBattle", Calls());
        Assert.Equal(new object[] { 1L, true, (long)stars, 130L, (long)headShots }, Run("return left, result.won, result.stars, result.coins, result.headShots"));
    }

    [Fact]
    public void A_landed_coin_flies_to_the_counter_at_its_own_pace_through_slow_motion()
    {
        // At this scale the 0.7 s of the test are only 0.14 s of game time, so a coin flying on
        // game time would still be far from done at the end.
        Time.TimeScale = 0.2f;
        Run("CShartCallUtil.PlayFlyCoin(15, Vector2(300, 900))");
        var coin = Hud().Children.Single(c => c.PackageItem?.Name == "Com_FlyCoin");
        _host.RunSeconds(0.3);
        var target = Hud().GetChild("Img_Coin");
        var aim = target.Position + target.Size / 2;
        // The coin starts at y 900 and the counter lies above it, so a y strictly between the two
        // means it is under way. The counter must not change before it lands.
        Assert.True(coin.Position.Y < 900 && coin.Position.Y > aim.Y, $"the coin is at {coin.Position}");
        Assert.Equal("0", Text(Hud(), "Txt_Coin"));

        _host.RunSeconds(0.4);
        Assert.True(coin.IsDisposed);
        // The value is added on landing, and the coin is disposed with it.
        Assert.Equal("15", Text(Hud(), "Txt_Coin"));
        Time.TimeScale = 1f;
    }

    /// <summary>Wins the running stage with a head shot and walks on to the next.</summary>
    private void WinAndWalkOn(int layout)
    {
        Fire("'BattleHeadShotEventName', true");
        Fire($"'BattleResultEventName', true, {layout}");
        Click("Btn_Ok");
        Fire("'BattlePassLevelEventName'");
    }

    /// <summary>The per-frame event for that many seconds of game time at the host's frame time.</summary>
    private static void PlaySeconds(double seconds) => Run($"for _ = 1, math.ceil({seconds} / Time.DeltaTime) do fire('BattleUpdate') end");

    /// <summary>
    /// The newest child made from that package item, or null. Disposed ones are passed over, so
    /// null also means that a card or banner has been taken away.
    /// </summary>
    private static UiComponent HudChild(string item) => (UiComponent)Hud().Children.LastOrDefault(c => c.PackageItem?.Name == item && !c.IsDisposed);

    // Stage 1 asks for every kill by a head shot, stage 2 for 40 seconds at most, stage 3 (two targets) for one
    // bullet each. The third star is the objective's; the second, no refill.
    [Theory]
    [InlineData(1, "'BattleHeadShotEventName', true", 3)]
    [InlineData(1, "'BattleHeadShotEventName', false", 2)]
    [InlineData(2, "'BattleUpdate'", 3, 39.0)]
    [InlineData(2, "'BattleUpdate'", 2, 41.0)]
    [InlineData(3, "'ShotOnceEventName', 1", 3, 0.0, 2)]
    [InlineData(3, "'ShotOnceEventName', 1", 2, 0.0, 3)]
    public void A_stage_s_objective_shown_before_it_earns_the_third_star_when_met(int stage, string evt, int stars, double seconds = 0, int times = 1)
    {
        // Wins the stages before the one under test; for stage 1 the loop does not run.
        for (var layout = 101; layout < 100 + stage; layout++) WinAndWalkOn(layout);
        var banner = HudChild("Com_ObjectiveBanner");
        var goal = new[] { "全部爆头击杀", "40 秒内完成", "一个目标一发子弹" }[stage - 1];
        Assert.Equal(("本关目标", goal), (Text(banner, "Txt_Title"), Text(banner, "Txt_Info")));

        // Rows with seconds let time pass through the update event and do not fire evt themselves;
        // the others fire it the given number of times. For stage 2, 39 s is within the limit of
        // 40 and 41 s is not; for stage 3, two shots at two targets are one each and a third is
        // too many.
        if (seconds > 0) PlaySeconds(seconds);
        else for (var i = 0; i < times; i++) Fire(evt);
        Fire("'BattleDestroyObjEventName', 1001, Vector3(1, 0, 8)");
        Fire($"'BattleResultEventName', true, {100 + stage}");

        Assert.Equal(stars, Dialog().GetController("Ctrl_Star").SelectedIndex);
        var chip = HudChild("Com_ObjectiveChip");
        // No row takes a refill, so three stars here mean the same as a met objective: state 1 and
        // a tick, against state 2 and a cross.
        Assert.Equal(stars == 3 ? 1 : 2, chip.GetController("Ctrl_State").SelectedIndex);
        Assert.StartsWith(stars == 3 ? "✓ " : "✗ ", Text(chip, "Txt_Goal"));
    }

    [Fact]
    public void The_time_limit_s_clock_stands_still_while_the_battle_is_paused()
    {
        WinAndWalkOn(101);
        Run("Battle.OnBack()");
        // The record still holds the walk to stage 2. A call made with an id ends in its number,
        // so the filter leaves the calls that end in the bare word: here only the pause.
        Assert.Equal(new[] { "PauseBattle" }, Calls().Where(c => c.EndsWith("Battle")));
        PlaySeconds(60);
        Run("Battle.OnBack()");
        PlaySeconds(30);
        // Only the 30 s played after resuming count: 40 − 30 = 10 s left. Had the paused 60 s
        // counted, the limit would be long gone and the third star below with it.
        Assert.Equal("40 秒内完成  ·  10 s", Text(HudChild("Com_ObjectiveChip"), "Txt_Goal"));
        Fire("'BattleResultEventName', true, 102");
        Assert.Equal(3, Dialog().GetController("Ctrl_Star").SelectedIndex);
    }

    [Fact]
    public void The_guide_waits_for_each_step_to_be_done_and_is_remembered_once_finished()
    {
        var card = HudChild("Com_Guide");
        // Reads the card again at each call, so it gives the step shown at that moment.
        string Step() => Text(card, "Txt_Info");
        Assert.Equal(("教学 1 / 5", "按住不放，打开瞄准镜"), (Text(card, "Txt_Step"), Step()));
        Assert.True(BattleDataManager.GetInstance().GetIsInGuide());
        // Firing before the finger was ever down teaches nothing.
        Fire("'ShotOnceEventName', 1");
        Assert.Equal("按住不放，打开瞄准镜", Step());
        Fire("'BattleTouchBegin'");
        Assert.Equal("按住不放，拖动准星对准敌人", Step());
        // Over a stage's result the card steps aside, and it is back when the battle runs again.
        Fire("'BattleResultEventName', false, 101");
        Assert.False(card.Visible);
        // The OK button revives the lost stage, but the card returns only with the next update
        // event. The step it was on is kept.
        Click("Btn_Ok");
        Fire("'BattleUpdate'");
        Assert.True(card.Visible);

        var aim = (UiComponent)Hud().GetChild("Com_Aim");
        var from = aim.Position;
        // The test plays the scope's part here: page 1 of Ctrl_Status is the first aim level and
        // page 2 the second. The guide looks at the scope during an update event, so each change
        // is followed by one.
        aim.GetController("Ctrl_Status").SelectedIndex = 1;
        Fire("'BattleUpdate'");
        // A drag of 30 does not finish the step, while the later one, about 73 from the start,
        // does.
        aim.Position = from + new Vector2(30, 0);
        Fire("'BattleUpdate'");
        Assert.Equal("按住不放，拖动准星对准敌人", Step());
        aim.Position = from + new Vector2(70, 20);
        Fire("'BattleUpdate'");
        Assert.Equal("继续按住，等第二圈填满：瞄得更准", Step());
        aim.GetController("Ctrl_Status").SelectedIndex = 2;
        Fire("'BattleUpdate'");
        Assert.Equal("松开即可开火", Step());
        Fire("'ShotOnceEventName', 1");
        Assert.Equal("瞄准头部，一枪爆头", Step());
        // A hit elsewhere than the head leaves the last step open.
        Fire("'BattleHeadShotEventName', false");
        Assert.Equal("瞄准头部，一枪爆头", Step());
        Fire("'BattleHeadShotEventName', true");

        // Finishing hides the skip button and saves the guide as done at once; the card stays a
        // while with its closing words and is gone after 3.5 s.
        Assert.Equal(("教学完成！祝你好运", false), (Step(), card.GetChild("Btn_Skip").Visible));
        Assert.Equal(new object[] { true, false }, Run("return require('Progress').data.guideDone, TarnGame.BattleDataManager.GetInstance():GetIsInGuide()"));
        _host.RunSeconds(3.5);
        Assert.True(card.IsDisposed);
    }

    [Fact]
    public void A_shot_at_the_second_aim_level_before_an_update_saw_it_teaches_that_level_and_the_release()
    {
        var card = HudChild("Com_Guide");
        var aim = (UiComponent)Hud().GetChild("Com_Aim");
        Fire("'BattleTouchBegin'");
        aim.GetController("Ctrl_Status").SelectedIndex = 1;
        Fire("'BattleUpdate'");
        // Carries the guide past its drag step, so that the step for the second aim level is the
        // one showing.
        aim.Position += new Vector2(70, 0);
        Fire("'BattleUpdate'");
        // The scope is back at rest when the shot comes; the shot says the level it was taken at.
        aim.GetController("Ctrl_Status").SelectedIndex = 0;
        Fire("'ShotOnceEventName', 1, 1");
        Assert.Equal("继续按住，等第二圈填满：瞄得更准", Text(card, "Txt_Info"));
        // The last argument of the event is the aim level of the shot. Level 1 leaves the step as
        // it is; level 2 completes both this step and the release after it, so the card jumps two
        // steps, and the log names both.
        Fire("'ShotOnceEventName', 1, 2");

        Assert.Equal("瞄准头部，一枪爆头", Text(card, "Txt_Info"));
        Assert.True(_host.Log.Contains("guide: level2 done"));
        Assert.True(_host.Log.Contains("guide: release done"));
    }

    [Fact]
    public void A_battle_left_before_the_guide_ends_leaves_it_behind_for_good()
    {
        Fire("'BattleTouchBegin'");
        Run("Battle.OnBack()");
        Click("Btn_Cancel");

        // Leaving is logged apart from finishing, yet both mark the guide as done, so it does not
        // come back.
        Assert.True(_host.Log.Contains("guide: left"));
        Assert.False(_host.Log.Contains("guide: finished"));
        Assert.Equal(new object[] { true, false }, Run("return require('Progress').data.guideDone, TarnGame.BattleDataManager.GetInstance():GetIsInGuide()"));
    }

    [Fact]
    public void The_guide_can_be_skipped_and_is_not_shown_again()
    {
        var skip = HudChild("Com_Guide").GetChild("Btn_Skip");
        // Click only looks in the dialog, and this button sits on the HUD's guide card, so the
        // same conversion from interface to screen coordinates is done here.
        var centre = skip.LocalToGlobal(skip.Size / 2);
        var p = new Vector2(centre.X, _host.World.App.ScreenHeight - centre.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);

        Assert.Null(HudChild("Com_Guide"));
        Assert.True(_host.Log.Contains("guide: skipped"));
        Assert.Equal(new object[] { true, false }, Run("return require('Progress').data.guideDone, TarnGame.BattleDataManager.GetInstance():GetIsInGuide()"));
        Run("Battle.OnBack()");
        Click("Btn_Cancel");
        // Enters the same battle again on the same host, so the missing card can only come from
        // the remembered progress.
        Run("Battle.Enter(Game.data.battles[1], Game.data.weapons[1], function() end)");
        Assert.Null(HudChild("Com_Guide"));
    }

    // A refill costs 30 coins, then 60, then 100: paid from the battle's coins first (a soldier of the first stage
    // pays 10), then from the purse; without enough, the lost stage can only be given up.
    [Theory]
    [InlineData(60, 0, 1, 30)]
    [InlineData(90, 0, 2, 0)]
    [InlineData(20, 0, 0, 20)]
    [InlineData(20, 1, 1, 0)]
    public void Refills_cost_coins_and_without_them_the_lost_stage_is_given_up(int purse, int soldiersDown, int refills, int purseLeft)
    {
        Run($"require('Progress').data.coins = {purse}");
        for (var i = 0; i < soldiersDown; i++) Fire("'BattleDestroyObjEventName', 1001, Vector3(1, 0, 8)");
        Calls();
        // With 90 coins the refills take 30 and 60 and leave 0, short of the 100 for a third. With
        // 20 in the purse the first is out of reach, but a fallen soldier's 10 make up the 30 and
        // both are used up.
        for (var i = 0; i < refills; i++)
        {
            Fire("'BattleResultEventName', false, 101");
            // While a refill can be paid, the lost stage offers both ways: OK buys it and Cancel
            // gives up.
            Assert.True(Dialog().GetChild("Btn_Cancel").Visible);
            Assert.Equal("补充子弹", ((UiButton)Dialog().GetChild("Btn_Ok")).Title);
            Click("Btn_Ok");
        }
        Assert.Equal(Enumerable.Repeat("ReliveBattle", refills), Calls());
        Assert.Equal((long)purseLeft, Run("return require('Progress').data.coins")[0]);

        Fire("'BattleResultEventName', false, 101");
        // Without the coins Cancel is hidden and OK takes over giving up, so the same button that
        // bought a refill now ends the battle.
        Assert.False(Dialog().GetChild("Btn_Cancel").Visible);
        Assert.Equal("放弃", ((UiButton)Dialog().GetChild("Btn_Ok")).Title);
        Assert.Contains("金币不够了", Text(Dialog(), "Txt_Info"));
        Click("Btn_Ok");
        // The reported coins are 0 in the row with a soldier too, because the refill has already
        // spent the battle's 10.
        Assert.Equal(new object[] { false, false, 0L }, Run("return Battle.IsRunning(), result.won, result.coins"));
    }
}
