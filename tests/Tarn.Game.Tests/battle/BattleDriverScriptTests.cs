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
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")) });
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
        var dir = Path.Combine(content.StreamingAssets, GameBoot.ScenesFolder);
        SceneManager.Configure(SceneBuildList.FromJson(File.ReadAllText(Path.Combine(dir, GameBoot.SceneListFile)), GameBoot.SceneListFile),
            new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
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
            Battle = require "Battle"
            Battle.FindManager = function() return manager end
            Battle.Enter(Game.data.battles[1], Game.data.weapons[1], function(r) left, result = left + 1, r end)
            """);
    }

    public void Dispose() => _host.Dispose();

    private static object[] Run(string chunk)
    {
        var results = InstanceManager.Lua.Lua.DoString(chunk);
        Assert.True(results != null, "chunk failed");
        return results;
    }

    /// <summary>The manager's calls since the last look.</summary>
    private static string[] Calls()
    {
        var text = (string)Run("local t = table.concat(calls, ','); calls = {}; return t")[0];
        return text.Length == 0 ? Array.Empty<string>() : text.Split(',');
    }

    private static void Fire(string args) => Run($"fire({args})");

    private static UiComponent Hud() => (UiComponent)UiRoot.Instance.Children.Single(c => c.Name == "Com_BattleMain" || c.PackageItem?.Name == "Com_BattleMain");

    private static UiComponent Dialog()
    {
        var window = UiRoot.Instance.Children.OfType<UiWindow>().SingleOrDefault();
        return window?.ContentPane;
    }

    private static string Text(UiComponent c, string name) => ((UiTextField)c.GetChild(name)).Text;

    /// <summary>A press and release on the middle of a dialog button, as the player clicks it.</summary>
    private void Click(string button)
    {
        var b = Dialog().GetChild(button);
        var centre = b.LocalToGlobal(b.Size / 2);
        var p = new Vector2(centre.X, _host.World.App.ScreenHeight - centre.Y);
        _host.Input.Touch(0, p, TouchPhase.Began).Touch(0, p, TouchPhase.Ended);
        _host.RunFrames(3);
    }

    [Fact]
    public void Entering_gives_the_scope_registers_the_battle_s_stages_equips_the_weapon_and_starts_the_first()
    {
        Assert.Equal(new[]
        {
            "InitLuaInfo", "ClearWaveTargetData", "SetWaveTargetData 101 3", "SetWaveTargetData 102 3", "SetWaveTargetData 103 3",
            "StartBattle 101",
        }, Calls());
        var aim = Assert.IsType<UiComponent>(Run("return aimCom")[0]);
        Assert.Same(Hud().GetChild("Com_Aim"), aim);
        _ = new AimTipsWrapper(aim);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        var data = BattleDataManager.GetInstance();
        var weapon = data.GetWeaponItem();
        Assert.Equal((1, 6, 0), (data.GetBattleId(), data.GetBulletCount(), data.GetHeadShotCount()));
        Assert.Equal(("Battle/Weapon/Sniper", "Battle/Bullet/Bullet", "Audio/shot", 100f, true), (weapon.weaponPath, weapon.bulletPath, weapon.audioPath, weapon.damage, weapon.isNewer));
        Assert.Equal((2f, 1f, 9000, 11500), (weapon.speedRatio, weapon.critVal, weapon.minCritPer, weapon.maxCritPer));
        Assert.Equal(("第 1 / 3 关", "×6", "按住瞄准，松开射击"), (Text(Hud(), "Txt_Stage"), Text(Hud(), "Txt_Bullet"), Text(Hud(), "Txt_Hint")));
    }

    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 3)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void A_won_stage_shows_its_stars_and_coins_and_next_walks_on_to_the_next_stage(bool headShot, bool relive, int stars)
    {
        Calls();
        Fire("'BulletCountEventName', 2");
        Assert.Equal("×2", Text(Hud(), "Txt_Bullet"));
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(1, 3).Select(i => Hud().GetChild("Img_Bullet" + i).Visible));
        if (relive)
        {
            Fire("'BattleResultEventName', false, 101");
            Assert.Equal(1, Dialog().GetController("Ctrl_Kind").SelectedIndex);
            Click("Btn_Ok");
            Assert.Equal(new[] { "ReliveBattle" }, Calls());
            Assert.Equal((6, "×6"), (BattleDataManager.GetInstance().GetBulletCount(), Text(Hud(), "Txt_Bullet")));
        }
        if (headShot) Fire("'BattleHeadShotEventName', true");
        Fire("'BattleHeadShotEventName', false");
        Fire("'BattleDestroyObjEventName', 1001, Vector3(1, 0, 8)");
        Fire("'BattleDestroyObjEventName', 3001, Vector3(2, 0, 6)");
        Fire("'BattleResultEventName', true, 101");

        var dialog = Dialog();
        Assert.Equal((0, stars), (dialog.GetController("Ctrl_Kind").SelectedIndex, dialog.GetController("Ctrl_Star").SelectedIndex));
        Assert.Equal(("胜利", "+10", "下一关"), (Text(dialog, "Txt_Title"), Text(dialog, "Txt_Reward"), ((UiButton)dialog.GetChild("Btn_Ok")).Title));
        Assert.Equal(headShot ? "1" : "0", Text(Hud(), "Txt_HeadShot"));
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
        Calls();
        Assert.Equal(kind, Dialog().GetController("Ctrl_Kind").SelectedIndex);
        var okTitle = ((UiButton)Dialog().GetChild("Btn_Ok")).Title;

        Assert.Equal(true, Run("return Battle.OnBack()")[0]);
        Assert.Equal(2, Dialog().GetController("Ctrl_Kind").SelectedIndex);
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
        Assert.Equal(new[] { "PauseBattle" }, Calls());
        Run("Battle.OnBack()");
        Assert.Equal(new[] { "ResumeBattle" }, Calls());
        Assert.Null(Dialog());

        Run("Battle.OnBack()");
        Click("Btn_Cancel");
        Assert.Equal(new[] { "PauseBattle", "ResumeBattle", "ClearBattle", "ClearWaveTargetData" }, Calls());
        Assert.Equal(new object[] { 1L, false, 0L, 0L }, Run("return left, result.won, result.stars, result.coins"));
        Assert.DoesNotContain(UiRoot.Instance.Children, c => c.PackageItem?.Name == "Com_BattleMain");

        // Events and coins that arrive late are dropped.
        Fire("'BulletCountEventName', 3");
        Run("CShartCallUtil.PlayFlyCoin(5, Vector2(10, 10))");
        Assert.Equal(false, Run("return Battle.IsRunning()")[0]);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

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
        Assert.Equal(("通关", "+130", "返回营地", stars), (Text(dialog, "Txt_Title"), Text(dialog, "Txt_Reward"),
            ((UiButton)dialog.GetChild("Btn_Ok")).Title, dialog.GetController("Ctrl_Star").SelectedIndex));
        Assert.Equal("100", Text(Hud(), "Txt_Coin"));
        Click("Btn_Ok");
        Assert.Contains("ClearBattle", Calls());
        Assert.Equal(new object[] { 1L, true, (long)stars, 130L, (long)headShots }, Run("return left, result.won, result.stars, result.coins, result.headShots"));
    }

    [Fact]
    public void A_landed_coin_flies_to_the_counter_at_its_own_pace_through_slow_motion()
    {
        Time.TimeScale = 0.2f;
        Run("CShartCallUtil.PlayFlyCoin(15, Vector2(300, 900))");
        var coin = Hud().Children.Single(c => c.PackageItem?.Name == "Com_FlyCoin");
        _host.RunSeconds(0.3);
        var target = Hud().GetChild("Img_Coin");
        var aim = target.Position + target.Size / 2;
        Assert.True(coin.Position.Y < 900 && coin.Position.Y > aim.Y, $"the coin is at {coin.Position}");
        Assert.Equal("0", Text(Hud(), "Txt_Coin"));

        _host.RunSeconds(0.4);
        Assert.True(coin.IsDisposed);
        Assert.Equal("15", Text(Hud(), "Txt_Coin"));
        Time.TimeScale = 1f;
    }
}
