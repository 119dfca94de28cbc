/*
 * Follows a role's death from OnHitEvent through the battle manager to the event strings the
 * scripts receive. TargetBattle sets up the battle on the shipped content; tests place roles, hit
 * them and compare Events(), which keeps the whole list in order. Each kill adds a head-shot event
 * and then a destruction event, and the last kill also brings a result event. Tests that look at a
 * single kill therefore keep a second role alive, so that no result follows.
 */
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>A role's death reaches the scripts through the real manager and its Lua event function.</summary>
[Collection(ShippedTargetsCollection.Name)]
public sealed class KillReportTests : IDisposable
{
    private readonly TargetBattle _battle;

    public KillReportTests(ShippedContent shipped) => _battle = new TargetBattle(shipped);

    /// <summary>
    /// Only the battle's own host is closed here; the shipped content is handed in from outside and
    /// is left alone.
    /// </summary>
    public void Dispose() => _battle.Host.Dispose();

    /// <summary>
    /// Matches the way positions are written in the event strings. The invariant culture keeps the
    /// decimal point a dot on any machine: (2, 0, 10) gives "(2.00,0.00,10.00)".
    /// </summary>
    private static string Text(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.00},{1:0.00},{2:0.00})", v.X, v.Y, v.Z);

    private List<Transform> Coins() => _battle.FixedPoint.Children.Where(t => t.Name.StartsWith("Jinbi", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(true, "die", 1)]
    [InlineData(false, "die_com", 0)]
    public void A_kill_reports_the_head_shot_flag_then_the_destruction_once_even_with_a_second_hit_in_the_frame(bool head, string state, int coins)
    {
        var role = _battle.Role("Battle/Role/Guard", new Vector3(2, 0, 10), hp: 50, staticId: 31);
        _battle.Role("Battle/Role/Raider", new Vector3(-2, 0, 10), staticId: 32);
        _battle.Host.Step();

        role.OnHitEvent(head, 60);
        // The first hit of 60 already exceeds the 50 hit points. The second carries the opposite
        // head flag, so if it counted it would show up as extra events, another death state or a
        // different number of coins.
        role.OnHitEvent(!head, 60);

        Assert.Equal(new[] { "BattleHeadShotEventName " + (head ? "true" : "false"), "BattleDestroyObjEventName 31 " + Text(role.Transform.Position) },
            _battle.Events());
        Assert.Equal(state, TargetBattle.State(role));
        Assert.Equal(coins, Coins().Count);
        Assert.False(role.GetComponent<BattleAIBehaviour>()?._bRun ?? false);
        // Another target is left: no result follows.
        _battle.Host.RunSeconds(3);
        Assert.Equal(2, _battle.Events().Length);
        Assert.False(role.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 0.9, 1.1)]
    [InlineData(0.1f, 9.0, 10.1)]
    public void The_head_shot_coin_appears_at_the_head_and_goes_after_a_second_of_game_time(float timeScale, double stillThere, double gone)
    {
        var role = _battle.Role("Battle/Role/Soldier", new Vector3(-3, 0, 12));
        _battle.Role("Battle/Role/Raider", new Vector3(3, 0, 12), staticId: 2);
        _battle.Host.Step();
        // Read before the hit, so that the death pose cannot move the point the coin is compared
        // with.
        var head = role.Transform.Find("Head").Position;
        Time.TimeScale = timeScale;

        role.OnHitEvent(true, 500);

        var coin = Assert.Single(Coins());
        Assert.True(Vector3.Distance(head, coin.Position) < 1e-4f, $"coin at {coin.Position}, head at {head}");
        // At a scale of 0.1 the 9 real seconds are 0.9 s of game time, and 10.1 are 1.01 s, just
        // past the coin's second.
        _battle.Host.RunSeconds(stillThere);
        Assert.True(coin.Exists);
        _battle.Host.RunSeconds(gone - stillThere);
        Assert.False(coin.Exists);
        Assert.Empty(Coins());
    }

    [Fact]
    public void The_last_role_down_wins_the_stage_one_real_second_later_even_in_bullet_time()
    {
        var first = _battle.Role("Battle/Role/Soldier", new Vector3(-2, 0, 10), "ai_dodge_left", hp: 30, staticId: 7);
        var last = _battle.Role("Battle/Role/Guard", new Vector3(2, 0, 10), "ai_move_patrol", hp: 30, staticId: 8);
        _battle.Manager._curLevel = 4;
        _battle.Manager._bStartBattle = _battle.Manager._bCanAim = true;
        _battle.Host.RunSeconds(0.5);

        first.OnHitEvent(false, 30);
        _battle.Host.RunSeconds(1.5);
        Assert.True(_battle.Manager.IsInBattle());
        Time.TimeScale = 0.1f;
        last.OnHitEvent(true, 40);
        // Taken right after the hit, because the reported position is the one at the moment of
        // death and this role was patrolling until then.
        var lastAt = Text(last.Transform.Position);

        Assert.False(_battle.Manager.IsInBattle());
        // The battle ends at once but the result waits one real second: nothing new at 0.95 s, the
        // fifth event by 1.05 s. Counted in game time at a scale of 0.1, the wait would last 10
        // real seconds.
        _battle.Host.RunSeconds(0.95);
        Assert.Equal(4, _battle.Events().Length);
        _battle.Host.RunSeconds(0.1);
        Assert.Equal(new[]
        {
            "BattleHeadShotEventName false", "BattleDestroyObjEventName 7 " + Text(first.Transform.Position),
            "BattleHeadShotEventName true", "BattleDestroyObjEventName 8 " + lastAt,
            "BattleResultEventName true 4",
        }, _battle.Events());
        _battle.Host.RunSeconds(2);
        Assert.Equal(5, _battle.Events().Length);
    }
}
