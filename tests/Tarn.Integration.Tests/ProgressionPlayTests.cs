using System.Text.Json.Nodes;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// The camp's shop on the shipped content, through taps on the headless host: upgrades bought in the camp are
/// what the battle uses — the bullets per stage in the battle data and the damage of the bullets that hit.
/// </summary>
public sealed class ProgressionPlayTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-shop-").FullName;
    private readonly EngineHost _host;

    public ProgressionPlayTests()
    {
        var save = Path.Combine(_root, "data", "KV", "save");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "progress.json"), """{ "version": 2, "coins": 2000, "owned": [1], "weapon": 1, "guideDone": true }""");
        _host = GameScreen.ShippedGameHost(_root);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    private JsonObject Saved() => JsonNode.Parse(File.ReadAllText(Path.Combine(_root, "data", "KV", "save", "progress.json")))!.AsObject();

    private void TapRow(int row, string button)
    {
        var child = ((UiComponent)GameScreen.Find("Com_Row" + row)).GetChild(button);
        var global = child.LocalToGlobal(child.Size / 2);
        GameScreen.Tap(_host, global.X, global.Y);
    }

    [Fact]
    public void Upgrades_bought_in_the_camp_reach_the_battle_data_and_the_bullets_that_hit()
    {
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => _host.Log.Lines.Any(l => l.Message == "menu ready"), 3000), "the menu was not reached");
        GameScreen.TapOn(_host, "Btn_Login");
        Assert.True(GameScreen.RunUntilAnswered(_host, () => GameScreen.Find("Btn_Battle1") != null), "logging in did not lead to the camp");

        // Damage to its top level (+85 %: 60 + 120 + 200 + 320 + 480 coins), two more bullets (80 + 180), a tenth
        // more bullet speed (50) and the roll's top 6 points higher (70).
        GameScreen.TapOn(_host, "Btn_Shop");
        for (var i = 0; i < 5; i++) TapRow(1, "Btn_Upgrade");
        TapRow(2, "Btn_Upgrade");
        TapRow(2, "Btn_Upgrade");
        TapRow(3, "Btn_Upgrade");
        TapRow(4, "Btn_Upgrade");
        Assert.Equal("已满级", ((UiButton)((UiComponent)GameScreen.Find("Com_Row1")).GetChild("Btn_Upgrade")).Title);
        Assert.Equal("金币 440", GameScreen.Text("Txt_Coins"));
        GameScreen.TapOn(_host, "Btn_Close");
        Assert.Equal("伤害 ●●●●●   弹药 ●●○\n弹速 ●○○○   暴击 ●○○○", GameScreen.Text("Txt_Levels"));
        var upgrades = Saved()["upgrades"]!["1"]!;
        Assert.Equal((5, 2, 440), ((int)upgrades["damage"]!, (int)upgrades["bullets"]!, (int)Saved()["coins"]!));

        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle" && GameScreen.Find("Panel_Touch") != null, 600), "the battle view did not come up");
        var data = BattleDataManager.GetInstance();
        var weapon = data.GetWeaponItem();
        Assert.Equal((8, "×8", 185f, 12100), (data.GetBulletCount(), GameScreen.Text("Txt_Bullet"), weapon.damage, weapon.maxCritPer));

        // The bot's bullets fly 2.2 times as fast, and the first soldier hit shows the damage of its bullet over its
        // head: 185 rolled by 0.9 … 1.21 (the rifle as bought rolls 100 by 0.9 … 1.15).
        _host.World.Input.Provider = new AutoplayBot();
        BulletFlyBehaviour bullet = null;
        Assert.True(_host.RunUntil(() => (bullet = FlyingBullet()) != null, 6000), "no bullet flew");
        Assert.Equal(2.2f, bullet.speedRatio, 4);
        BattleRoleBehaviour hit = null;
        Assert.True(_host.RunUntil(() => (hit = HitRole()) != null, 6000), "no soldier was hit");
        var panel = hit.GameObject.GetComponentInChildren<UiWorldPanel>(true);
        var shown = ((UiTextField)((UiComponent)panel.Ui.GetChild("Com_DamageFont1")).GetChild("Txt_Damage")).Text;
        Assert.InRange(int.Parse(shown), 166, 223);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static BulletFlyBehaviour FlyingBullet()
    {
        foreach (var t in GameObject.Find("BattleManager").Transform.Children)
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<BulletFlyBehaviour>() is { } bullet) return bullet;
        }
        return null;
    }

    private static BattleRoleBehaviour HitRole()
    {
        foreach (var t in GameObject.Find("FixedPoint").Transform.Children)
        {
            if (t.GameObject.GetComponent<BattleRoleBehaviour>() is { } role && role.CurHp < role.MaxHp) return role;
        }
        return null;
    }
}
