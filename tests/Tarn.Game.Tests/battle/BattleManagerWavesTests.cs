/*
 * Checks how stages become targets: a script's entries are registered, a layout file may replace
 * their placement, and StartBattle spawns them into the rig. SetWaveTargetData changes the given
 * entries in place and keeps the same list, and StartBattle later adds the stage offset to those
 * same entries. Tests therefore hold on to their entries and compare them before and after each
 * call. Missing or damaged files, values out of range and missing templates must each leave a
 * stage that still starts.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerWavesTests : IDisposable
{
    /// <summary>Stage 1 places two targets (the second without a delay), stage 2's file is damaged, stage 3 has none.</summary>
    private static readonly (string, string)[] Layouts =
    {
        ("config/Battle/battle_1.json", """
            { "battleId": 1, "wave": 1, "fixedPoint": { "x": 9, "y": 9, "z": 9 },
              "targetList": [
                { "position": { "x": 1, "y": 0, "z": 12 }, "angles": { "x": 0, "y": 180, "z": 0 }, "showType": 1, "delayTime": 0.5,
                  "staticId": 99, "hp": 1, "modelPath": "Battle/Other", "isTarget": false },
                { "position": { "x": -2, "y": 0.5, "z": 8 } }
              ] }
            """),
        ("config/Battle/battle_2.json", """{ "targetList": [ { "position": [1, 2, 3] } ] }"""),
        ("config/Battle/battle_7.json", """
            { "targetList": [
                { "position": { "x": 1e30, "y": 0, "z": 12 }, "showType": 1 },
                { "position": { "x": 1, "y": 0, "z": 9 }, "showType": 999, "delayTime": 1e30 },
                { "position": { "x": 2, "y": 0, "z": 9 }, "angles": { "x": 0, "y": -4000, "z": 0 } },
                { "position": { "x": 3, "y": 0, "z": 9 }, "showType": 2, "delayTime": -3 }
              ] }
            """),
        ("config/Battle/AI/ai_wait.json", """{ "aiItems": [ { "uId": 1, "aiType": 4, "aiJson": "{\"delay\":0.6}" } ] }"""),
        ("config/Battle/AI/ai_far.json", """{ "aiItems": [ { "uId": 1, "aiType": 4, "aiJson": "{\"delay\":1e30}" } ] }"""),
    };

    /// <summary>
    /// Layout 1 also carries fields such as staticId and hp, which the entries must not take over.
    /// Layout 7 mixes good values with values out of range, to show how much of an entry each bad
    /// value costs. The two AI files differ in their delay, one usable and one far too long.
    /// </summary>
    private readonly BattleScene _scene = new(true, Layouts);

    public void Dispose() => _scene.Dispose();

    private BattleManagerBehaviour Manager => _scene.Manager;

    /// <summary>
    /// These values differ from the ones the layouts bring, so a kept value and a replaced one can
    /// be told apart. The x position is the static id, which also tells the entries from each
    /// other.
    /// </summary>
    private static TargetItem Item(int staticId, string modelPath = BattleScene.Rock, bool isTarget = false) => new()
    {
        name = "entry" + staticId, staticId = staticId, modelPath = modelPath, isTarget = isTarget, hp = 40, modelScale = 1.25f,
        position = new Vector3(staticId, 0, 3), angles = new Vector3(0, 10, 0), showType = ShowType.RightJump, delayTime = 2f,
    };

    private static List<TargetItem> Items(params TargetItem[] items) => items.ToList();

    [Fact]
    public void The_layout_places_as_many_targets_as_it_lists_and_leaves_the_rest_as_the_scripts_gave_them()
    {
        // Three entries meet a layout of two, so the last one has no counterpart.
        var items = Items(Item(1), Item(2), Item(3));

        Manager.SetWaveTargetData(1, items);

        var first = items[0];
        Assert.Equal((new Vector3(1, 0, 12), new Vector3(0, 180, 0), ShowType.ShowWithEffect, 0.5f), (first.position, first.angles, first.showType, first.delayTime));
        // The layout says staticId 99, hp 1 and another model; the script's own values must win
        // for all of these.
        Assert.Equal((1, "entry1", Item(1).modelPath, false, 40), (first.staticId, first.name, first.modelPath, first.isTarget, first.hp));
        var second = items[1];
        // Fields the layout leaves out do not keep the script's values: angles become zero, the
        // entrance becomes Show and the delay becomes -1, which means none.
        Assert.Equal((new Vector3(-2, 0.5f, 8), Vector3.Zero, ShowType.Show, -1f), (second.position, second.angles, second.showType, second.delayTime));
        var third = items[2];
        Assert.Equal((new Vector3(3, 0, 3), new Vector3(0, 10, 0), ShowType.RightJump, 2f), (third.position, third.angles, third.showType, third.delayTime));
        // The manager keeps the caller's own list, not a copy, so later changes to its entries
        // reach the stage.
        Assert.Same(items, Manager._waveTargetDic[1]);
    }

    /// <summary>
    /// Stage 2 gives its position as an array instead of an object and must log one error. Stage 3
    /// has no file, which is normal and logs no such error. Both are registered with the script's
    /// placement.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_missing_or_damaged_layout_leaves_the_scripts_placement(int level, bool damaged)
    {
        var items = Items(Item(5));

        Manager.SetWaveTargetData(level, items);

        Assert.Equal((new Vector3(5, 0, 3), 2f), (items[0].position, items[0].delayTime));
        Assert.Same(items, Manager._waveTargetDic[level]);
        var errors = _scene.Host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith($"damaged stage layout Config/Battle/battle_{level}.json"));
        Assert.Equal(damaged ? 1 : 0, errors);
    }

    [Fact]
    public void Layout_values_out_of_range_skip_the_entry_or_fall_back_with_a_warning_naming_file_and_entry()
    {
        var items = Items(Item(1), Item(2), Item(3), Item(4));

        Manager.SetWaveTargetData(7, items);

        // A bad position skips the whole entry: the valid showType 1 beside it is not applied
        // either, and RightJump stays.
        Assert.Equal((new Vector3(1, 0, 3), ShowType.RightJump, 2f), (items[0].position, items[0].showType, items[0].delayTime));
        // A bad entrance or delay costs only that value. The position is still taken, and the two
        // fall back to Show and no delay.
        Assert.Equal((new Vector3(1, 0, 9), ShowType.Show, -1f), (items[1].position, items[1].showType, items[1].delayTime));
        // Bad angles skip the whole entry too, so the good position of x = 2 is not taken and the
        // script's x = 3 stays.
        Assert.Equal((new Vector3(3, 0, 3), new Vector3(0, 10, 0)), (items[2].position, items[2].angles));
        Assert.Equal((new Vector3(3, 0, 9), ShowType.LeftJump, -1f), (items[3].position, items[3].showType, items[3].delayTime));
        const string file = "stage layout Config/Battle/battle_7.json: ";
        var warnings = _scene.Host.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith(file)).Select(l => l.Message).ToArray();
        // One warning for each of entries 0, 2 and 3, and two for entry 1, which has two bad
        // values.
        Assert.Equal(5, warnings.Length);
        Assert.Contains(warnings, w => w.StartsWith(file + "targetList[0]: \"position\" ") && w.EndsWith("is not within 1000 units, the entry is skipped"));
        Assert.Contains(file + "targetList[1]: \"showType\" 999 is not a known entrance, Show is used", warnings);
        Assert.Contains(file + "targetList[1]: \"delayTime\" 1E+30 is not a time of 0 to 600 s, no delay is used", warnings);
        Assert.Contains(warnings, w => w.StartsWith(file + "targetList[2]: \"angles\" "));
        Assert.Contains(file + "targetList[3]: \"delayTime\" -3 is not a time of 0 to 600 s, no delay is used", warnings);
    }

    [Fact]
    public void Registering_a_stage_twice_is_refused_until_the_stages_are_cleared()
    {
        var first = Items(Item(1));
        Manager.SetWaveTargetData(3, first);
        // Set by hand, so that the reset through ClearWaveTargetData can be seen.
        Manager._fixedOffset = new Vector3(0, 0, 60);

        var e = Assert.Throws<ArgumentException>(() => Manager.SetWaveTargetData(3, Items(Item(2))));
        Assert.Contains("stage 3 is already registered", e.Message);
        // The refused call must not have replaced the first list.
        Assert.Same(first, Manager._waveTargetDic[3]);

        Manager.ClearWaveTargetData();
        Assert.Empty(Manager._waveTargetDic);
        Assert.Equal(Vector3.Zero, Manager._fixedOffset);
        var again = Items(Item(2));
        Manager.SetWaveTargetData(3, again);
        Assert.Same(again, Manager._waveTargetDic[3]);
    }

    [Fact]
    public void A_stage_spawns_each_target_in_the_rig_with_its_entry_behaviour_and_entrance()
    {
        var enemy = Item(1, BattleScene.Enemy, isTarget: true);
        var crate = Item(2, BattleScene.Crate, isTarget: true);
        var rock = Item(3);
        (enemy.delayTime, crate.delayTime, rock.delayTime) = (-1f, 0.5f, -1f);
        enemy.showType = ShowType.Show;
        Manager.SetWaveTargetData(4, Items(enemy, crate, rock));
        // Stands for one stage already passed, so the entries have to move 30 units on.
        Manager._fixedOffset = new Vector3(0, 0, 30);

        Manager.StartBattle(4);

        var role = Assert.Single(Manager._allTargetDic[BattleLayer.BattleRole]);
        var barrel = Assert.Single(Manager._allTargetDic[BattleLayer.BattleBarrel]);
        var scenery = Assert.Single(Manager._allTargetDic[BattleLayer.BattleBackground]);
        // Targets to destroy are listed in the order of the entries, and the rock is not among
        // them.
        Assert.Equal(new[] { role, barrel }, Manager._destroyTargetList);
        foreach (var (t, item) in new[] { (role, enemy), (barrel, crate), (scenery, rock) })
        {
            Assert.Same(Manager._fixedTrans, t.Parent);
            Assert.Same(item, t.GetComponent<BattleTargetConfig>().targetItem);
            // The offset is written into the entry itself: z of 3 plus 30 gives 33, and the
            // spawned target takes its place from there.
            Assert.Equal(new Vector3(item.staticId, 0, 33), item.position);
            Assert.Equal(item.position, t.LocalPosition);
            Assert.True(Vector3.Distance(new Vector3(0, 10, 0), t.LocalEulerAngles) < 1e-3f);
            Assert.Equal(new Vector3(1.25f), t.LocalScale);
            Assert.NotNull(t.GetComponent<BattleBornBehaviour>());
            // None of these entries names an AI file, so no AI behaviour may be added.
            Assert.Null(t.GetComponent<BattleAIBehaviour>());
        }
        var roleBehaviour = role.GetComponent<BattleRoleBehaviour>();
        Assert.Equal((Manager, 40, 40), (roleBehaviour.BattleMgr, roleBehaviour.CurHp, roleBehaviour.MaxHp));
        Assert.Same(Manager, barrel.GetComponent<BrokenBehaviour>().BattleMgr);
        var plain = scenery.GetComponent<BattleObjectBehaviour>();
        // Compares the exact type, as a derived behaviour on the rock would also pass a plain
        // lookup.
        Assert.Equal(typeof(BattleObjectBehaviour), plain.GetType());
        Assert.Null(plain.BattleMgr);

        // Entrances: at once for the role, half a second later for the crate, a jump in for the rock.
        Assert.Equal((true, false, true), (role.GameObject.ActiveSelf, barrel.GameObject.ActiveSelf, scenery.GameObject.ActiveSelf));
        // Just past the crate's delay of 0.5 s.
        _scene.Host.RunSeconds(0.55);
        Assert.True(barrel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Starting_the_same_stage_again_adds_the_stage_offset_to_the_entries_once_more()
    {
        var rock = Item(1);
        Manager.SetWaveTargetData(3, Items(rock));
        Manager._fixedOffset = new Vector3(0, 0, 30);

        Manager.StartBattle(3);
        var firstSpawn = Manager._allTargetDic[BattleLayer.BattleBackground][0];
        Manager.StartBattle(3);

        // The entry keeps the sum of the first start, so z goes from 3 to 33 and then to 63. With
        // a stage offset of zero, a restart would not move anything.
        Assert.Equal(new Vector3(1, 0, 63), rock.position);
        var spawned = Manager._allTargetDic[BattleLayer.BattleBackground];
        // StartBattle does not clear what an earlier start spawned: the first rock stays at 33
        // beside the new one at 63.
        Assert.Equal(2, spawned.Count);
        Assert.Same(firstSpawn, spawned[0]);
        Assert.Equal(new Vector3(1, 0, 33), spawned[0].LocalPosition);
        Assert.Equal(new Vector3(1, 0, 63), spawned[1].LocalPosition);
    }

    [Fact]
    public void An_unregistered_stage_runs_without_targets_but_with_weapon_and_camera()
    {
        _scene.Equip(5);
        Manager._fixedOffset = new Vector3(0, 0, 30);

        Manager.StartBattle(8);

        // The unknown stage is reported, but the start goes on to the weapon, the camera and the
        // aim.
        Assert.Contains(_scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "can not UpdateCurWave");
        Assert.True(Manager.IsInBattle() && Manager._bCanAim);
        Assert.Empty(Manager._allTargetDic);
        Assert.NotNull(Manager._weaponTrans);
        Assert.Equal(new Vector3(0, 0, 30) + BattleConst.CameraOffset, _scene.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_target_whose_template_or_AI_file_is_missing_is_skipped_or_left_without_AI()
    {
        // The broken entry comes first, so spawning the crate shows that the loop carries on after
        // a failure.
        var lost = Item(1, "Battle/Target/Missing", isTarget: true);
        var idle = Item(2, BattleScene.Crate, isTarget: true);
        idle.aiFile = "NoSuchAI";
        Manager.SetWaveTargetData(5, Items(lost, idle));

        Manager.StartBattle(5);

        var crate = Assert.Single(Manager._destroyTargetList);
        Assert.Same(idle, crate.GetComponent<BattleTargetConfig>().targetItem);
        // A target whose AI file is missing is still spawned; it just gets no AI behaviour.
        Assert.Null(crate.GetComponent<BattleAIBehaviour>());
        Assert.Contains(_scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "the target Battle/Target/Missing of stage 5 could not be loaded");
    }

    [Fact]
    public void A_target_with_an_AI_file_repeats_it_from_one_second_after_its_entrance_and_pauses_with_the_battle()
    {
        var crate = Item(1, BattleScene.Crate, isTarget: true);
        (crate.aiFile, crate.delayTime, crate.showType) = ("ai_wait", -1f, ShowType.Show);
        Manager.SetWaveTargetData(6, Items(crate));
        Manager.StartBattle(6);

        var ai = Manager._destroyTargetList[0].GetComponent<BattleAIBehaviour>();
        Assert.NotNull(ai);
        // The AI is loaded and set to repeat at once, but it does not run yet: that comes about a
        // second after the entrance.
        Assert.Equal((1, true, false), (ai._aiList.Count, ai._repeat, ai._bRun));
        _scene.Host.RunSeconds(1.05);
        Assert.True(ai._bRun);

        Manager.PauseBattle();
        // The pause must reach the AI itself. Stopping the time scale alone would leave its
        // running flag set.
        Assert.False(ai._bRun);
        Manager.ResumeBattle();
        Assert.True(ai._bRun);
    }

    [Fact]
    public void A_warning_about_an_AI_file_names_the_file()
    {
        var crate = Item(1, BattleScene.Crate, isTarget: true);
        crate.aiFile = "ai_far";
        Manager.SetWaveTargetData(8, Items(crate));

        Manager.StartBattle(8);

        // The message has to lead an editor of the data to the spot: it gives the path, the index
        // of the skipped item and the value with its allowed range.
        Assert.Contains(_scene.Host.Log.Lines, l => l.Level == LogLevel.Warning
            && l.Message == "AI file \"Config/Battle/AI/ai_far.json\": aiItems[0] skipped: \"delay\" 1E+30 is not a time of 0 to 600 s");
    }
}
