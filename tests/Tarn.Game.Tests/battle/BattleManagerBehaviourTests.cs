/*
 * Drives the battle manager in a small scene and checks the stage rules: which objects are booked,
 * when a win is declared, what is reported to scripts, how coins drop and how objects are
 * recycled. Tests spawn objects through BattleScene, usually put the manager in a running stage
 * with StartStage, then call OnDestroyEvent and advance the host clock. Outcomes are read from the
 * manager's internal lists and flags and from the text lines Events returns, one per event sent to
 * the script function. Those lines accumulate during a test, so their order and count matter.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerBehaviourTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a scene without the coin template; Dispose then
    /// releases whichever scene is current.
    /// </summary>
    private BattleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up through _scene on each use, so it follows a replaced scene.
    /// </summary>
    private BattleManagerBehaviour Manager => _scene.Manager;

    private static TargetItem Item(int staticId, bool isTarget, int addCoin = 0) =>
        new() { staticId = staticId, isTarget = isTarget, addCoin = addCoin };

    /// <summary>A running stage: aiming allowed and the walk under way, so the win's stop is visible.</summary>
    private void StartStage(int level)
    {
        Manager._curLevel = level;
        Manager._bStartBattle = true;
        Manager._bCanAim = true;
        // The point at z 30 is far enough that the walk does not end within the 1.1 seconds tests
        // run, which would add a walk-finished event to the compared lines.
        _scene.Pass.StartPass(new List<Vector3> { new(0, 0, 30) });
    }

    [Fact]
    public void Booking_sorts_objects_by_layer_and_keeps_the_targets_to_destroy()
    {
        var a = _scene.Spawn("A", Item(1, true), Vector3.Zero, BattleLayer.BattleRole);
        var b = _scene.Spawn("B", Item(2, false), Vector3.Zero, BattleLayer.BattleBarrel);
        var c = _scene.Spawn("C", Item(3, true), Vector3.Zero, BattleLayer.BattleBarrel);

        Assert.Equal(new[] { a }, Manager._allTargetDic[BattleLayer.BattleRole]);
        Assert.Equal(new[] { b, c }, Manager._allTargetDic[BattleLayer.BattleBarrel]);
        // Only entries flagged isTarget are kept here, whatever their layer, so c is in both its
        // layer list and this one while b is only in its layer list.
        Assert.Equal(new[] { a, c }, Manager._destroyTargetList);
        Assert.Equal(2, b.GetComponent<BattleTargetConfig>().targetItem.staticId);
    }

    [Fact]
    public void The_last_target_wins_the_stage_and_the_result_follows_one_real_second_later_in_bullet_time()
    {
        var a = _scene.Spawn("A", Item(7, true), new Vector3(1, 0.5f, 2));
        var b = _scene.Spawn("B", Item(8, true), new Vector3(-1, 0.5f, 2));
        _scene.Spawn("Rock", Item(9, false), new Vector3(0, 0.5f, 4));
        StartStage(4);

        Manager.OnDestroyEvent(a);
        // One of two targets is gone, so the battle, the aiming and the walk (step 0) all carry
        // on.
        Assert.Equal(new[] { b }, Manager._destroyTargetList);
        Assert.True(Manager.IsInBattle() && Manager._bCanAim);
        Assert.Equal(0, _scene.Pass._step);

        // At a tenth of normal speed, a delay measured in game time would need ten real seconds.
        // The result arriving between 0.95 and 1.05 seconds shows that the delay ignores the time
        // scale.
        Time.TimeScale = 0.1f;
        Manager.OnDestroyEvent(b);
        // The win takes effect at once: battle and aiming go off and the walk moves to step 3, its
        // stopped state. Only the result event waits for the delay.
        Assert.False(Manager.IsInBattle());
        Assert.False(Manager._bCanAim);
        Assert.Equal(3, _scene.Pass._step);
        Assert.Equal(new[] { "BattleDestroyObjEventName 7 (1.00,0.50,2.00)", "BattleDestroyObjEventName 8 (-1.00,0.50,2.00)" }, _scene.Events());

        _scene.Host.RunSeconds(0.95);
        Assert.Equal(2, _scene.Events().Length);
        _scene.Host.RunSeconds(0.1);
        Assert.Equal("BattleResultEventName true 4", _scene.Events()[^1]);
        // Two more seconds without a fourth line show that the result is sent once for this win.
        _scene.Host.RunSeconds(2);
        Assert.Equal(3, _scene.Events().Length);
    }

    [Fact]
    public void Without_any_target_flag_the_first_destroyed_object_wins()
    {
        // With no entry flagged, the list of targets to destroy is empty from the start, so the
        // first destruction already finds nothing left and wins.
        var a = _scene.Spawn("A", Item(5, false), Vector3.Zero);
        _scene.Spawn("B", Item(6, false), Vector3.Zero);
        StartStage(2);

        Manager.OnDestroyEvent(a);
        _scene.Host.RunSeconds(1.1);
        Assert.Equal(new[] { "BattleDestroyObjEventName 5 (0.00,0.00,0.00)", "BattleResultEventName true 2" }, _scene.Events());
    }

    [Fact]
    public void Destroying_more_once_the_stage_is_won_raises_the_win_again()
    {
        var a = _scene.Spawn("A", Item(5, true), Vector3.Zero);
        var b = _scene.Spawn("B", Item(6, false), Vector3.Zero);
        StartStage(3);
        Manager.OnDestroyEvent(a);
        _scene.Host.RunSeconds(1.1);

        // The target list is still empty after the win, so destroying the unflagged b meets the
        // win condition again and a second result follows its own destroy event.
        Manager.OnDestroyEvent(b);
        _scene.Host.RunSeconds(1.1);
        Assert.Equal(new[]
        {
            "BattleDestroyObjEventName 5 (0.00,0.00,0.00)", "BattleResultEventName true 3",
            "BattleDestroyObjEventName 6 (0.00,0.00,0.00)", "BattleResultEventName true 3",
        }, _scene.Events());
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "BattleResultEventName true 1" })]
    public void An_object_without_a_stage_entry_reports_nothing_but_counts_for_the_win(bool targetLeft, string[] expected)
    {
        // With a target standing, the list is not empty and the stray's destruction ends nothing.
        // Without one, the list is empty and the same call wins the stage.
        if (targetLeft) _scene.Spawn("A", Item(1, true, addCoin: 5), Vector3.Zero);
        var stray = _scene.Spawn("Stray", null, Vector3.Zero);
        StartStage(1);

        Manager.OnDestroyEvent(stray);
        _scene.Host.RunSeconds(1.1);

        // BattleUpdate lines are left out of the comparison, since the battle keeps running in the
        // case where a target remains.
        Assert.Equal(expected, _scene.EventsBut(BattleManagerBehaviour.BattleUpdate));
        Assert.Equal(targetLeft, Manager.IsInBattle());
        // The manager being the only child of the root shows that no coin was dropped for an
        // object that has no entry.
        Assert.Equal(new[] { "BattleManager" }, _scene.Root.Children.Select(t => t.Name));
    }

    [Fact]
    public void A_target_with_coins_drops_a_coin_whose_landing_flies_the_coins_to_the_score()
    {
        var a = _scene.Spawn("A", Item(11, true, addCoin: 3), new Vector3(1, 0.5f, 2));
        // The second target keeps the list from running empty, so destroying the first drops its
        // coin without also winning the stage.
        _scene.Spawn("B", Item(12, true), Vector3.Zero);

        Manager.OnDestroyEvent(a);
        var gold = Assert.Single(_scene.Root.Children, t => t.GetComponent<BattleRewardBehaviour>() != null);
        // The coin appears two units above the destroyed object and falls from there.
        Assert.Equal(a.Position + new Vector3(0, 2, 0), gold.Position);
        // Fetched while the coin still exists, because the coin is destroyed after landing and the
        // recorded contact is needed afterwards.
        var probe = gold.GetComponent<LandingProbe>();
        Assert.NotNull(gold.GetComponent<BattleRewardBehaviour>());

        Assert.True(_scene.Host.RunUntil(() => _scene.Flies().Length > 0, 600));
        var landed = Assert.Single(probe.Contacts);
        Assert.InRange(landed.Y, -0.5f, 1.5f);
        // The expected UI point is computed from the recorded contact, not from the spawn
        // position, so the coins must fly from where the coin actually landed.
        var expected = ParseUtil.WorldToUiObjPoint(Manager._mainCamera, landed, null);
        var fly = _scene.Flies();
        Assert.Equal(3L, fly[0]);
        // The script numbers are boxed doubles, which must be unboxed as double before being
        // narrowed to float.
        Assert.True(Vector2.Distance(expected, new Vector2((float)(double)fly[1], (float)(double)fly[2])) < 0.01f, $"{fly[1]}, {fly[2]} is not {expected}");
        _scene.Host.Step();
        Assert.False(gold.Exists);
    }

    /// <summary>
    /// Zero and a negative count both sit on the no-drop side; only a positive addCoin produces a
    /// coin.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_target_worth_no_coins_drops_no_coin(int coins)
    {
        var a = _scene.Spawn("A", Item(11, true, addCoin: coins), new Vector3(1, 0.5f, 2));
        _scene.Spawn("B", Item(12, true), Vector3.Zero);

        Manager.OnDestroyEvent(a);
        _scene.Host.RunSeconds(2);

        Assert.DoesNotContain(_scene.Root.Children, t => t.GetComponent<BattleRewardBehaviour>() != null);
        Assert.Empty(_scene.Flies());
    }

    [Fact]
    public void Without_the_coin_template_the_stage_goes_on_with_a_warning()
    {
        // The scene built by default has the coin template, so it is disposed before a new one
        // without it takes its place.
        _scene.Dispose();
        _scene = new BattleScene(withCoin: false);
        var a = _scene.Spawn("A", Item(11, true, addCoin: 3), Vector3.Zero);
        StartStage(6);
        Manager.OnDestroyEvent(a);
        _scene.Host.RunSeconds(1.1);
        // The failed load only costs the coin: the destroy event and the win result still arrive
        // in their usual order.
        Assert.Equal(new[] { "BattleDestroyObjEventName 11 (0.00,0.00,0.00)", "BattleResultEventName true 6" }, _scene.Events());
        Assert.True(_scene.Host.Log.Contains("the coin Battle/Effect/Gold could not be loaded"));
    }

    /// <summary>
    /// The name is resolved as a path directly below each group. Plain "Tree_003" therefore misses
    /// the tree in Map_10, which lies under Rocks, while "Rocks/Tree_003" finds only that one.
    /// Results come in ascending group number, Map_2 before Map_5 although Map_5 was created first,
    /// and no match gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("Tree_003", new[] { "Map_2", "Map_5" })]
    [InlineData("Rocks/Tree_003", new[] { "Map_10" })]
    [InlineData("Bush", new string[0])]
    public void Scenery_lookups_follow_the_group_numbers(string nameLine, string[] groups)
    {
        var manager = Manager.Transform;
        Transform Under(Transform parent, string name)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent);
            return t;
        }
        // Created out of order, with decoys: a tree outside any group, a group 11, a group without the tree.
        Under(Under(manager, "Map_5"), "Tree_003");
        Under(manager, "Map_3");
        Under(Under(manager, "Map_2"), "Tree_003");
        Under(Under(manager, "Map_11"), "Tree_003");
        Under(Under(Under(manager, "Map_10"), "Rocks"), "Tree_003");
        Under(manager, "Tree_003");

        var found = Manager.GetAllObjectsInMap(nameLine);
        // For a tree under Rocks the group is the grandparent, so the check climbs one level
        // further to get its name.
        Assert.Equal(groups, found.Select(t => t.Parent.Name == "Rocks" ? t.Parent.Parent.Name : t.Parent.Name));
    }

    [Fact]
    public void Events_go_to_the_script_function_under_the_current_names_and_drop_without_one()
    {
        Manager.CallEvent(BattleManagerBehaviour.BattleTouchBegin);
        Manager.CallEvent(BattleManagerBehaviour.BulletCountEventName, 4);
        Manager.CallEvent(BattleManagerBehaviour.BattleHeadShotEventName, false);
        Manager.CallEvent(BattleManagerBehaviour.BattleResultEventName, false, 9);
        // Event names are static fields read at the moment of the call, so changing one changes
        // what scripts receive. The old value is restored in finally because other tests share it.
        var saved = BattleManagerBehaviour.BattlePassLevelEventName;
        try
        {
            BattleManagerBehaviour.BattlePassLevelEventName = "Walked";
            Manager.OnPassLevelDone();
        }
        finally
        {
            BattleManagerBehaviour.BattlePassLevelEventName = saved;
        }
        Assert.Equal(new[] { "BattleTouchBegin", "BulletCountEventName 4", "BattleHeadShotEventName false", "BattleResultEventName false 9", "Walked" },
            _scene.Events());

        // With the script function released and cleared, calls with no, one or two arguments must
        // all return quietly, leaving the count at the five lines already recorded.
        Manager._battleEventCall.Dispose();
        Manager._battleEventCall = null;
        Manager.CallEvent(BattleManagerBehaviour.BattleUpdate);
        Manager.CallEvent(BattleManagerBehaviour.ShotOnceEventName, 1);
        Manager.CallEvent(BattleManagerBehaviour.BattleResultEventName, true, 1);
        Assert.Equal(5, _scene.Events().Length);
    }

    [Fact]
    public void The_end_of_the_walk_is_reported_to_the_scripts()
    {
        // The goal is set relative to the role's own starting position, making the walk exactly 30
        // units long; four seconds are enough to finish it, and the end is reported once.
        _scene.Pass.StartPass(new List<Vector3> { _scene.Manager._roleBehaviour.Transform.LocalPosition + new Vector3(0, 0, 30) });
        _scene.Host.RunSeconds(4);
        Assert.Equal(new[] { "BattlePassLevelEventName" }, _scene.Events());
    }

    [Fact]
    public void Clearing_recycles_every_spawned_object_and_forgets_them()
    {
        var spawned = new[]
        {
            _scene.Spawn("A", Item(1, true), Vector3.Zero, BattleLayer.BattleRole),
            _scene.Spawn("B", Item(2, false), Vector3.Zero, BattleLayer.BattleBarrel),
            _scene.Spawn("C", Item(3, false), Vector3.Zero, BattleLayer.BattleGrass),
        };
        Manager.ClearAllTargets();
        Assert.Empty(Manager._allTargetDic);
        Assert.Empty(Manager._destroyTargetList);
        // Recycling moves the objects under the recycle parent at once, but they are destroyed
        // only when the next step runs, hence the two separate checks.
        Assert.All(spawned, t => Assert.Same(InstanceManager.Recycle.recycleTrans, t.Parent));

        _scene.Host.Step();
        Assert.All(spawned, t => Assert.False(t.GameObject.Exists));
        // Called after clearing to show that it copes with empty lists and does not put the
        // manager into battle.
        Manager.OnUpdateSceneRes();
        Assert.False(Manager.IsInBattle());
    }
}
