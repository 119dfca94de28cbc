/*
 * Checks the battle manager's life around the shooting: what its creation builds, what its
 * destruction gives back, and how stages start, pass on, stop, relive and clear. A BattleScene is
 * built for each test and disposed after it, here with a small UI package and a music file added.
 * Tests register a stage, call StartBattle and then read the manager's own fields and the recorded
 * events. Registration comes first, because StartBattle takes its targets from the registered
 * stage.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerSetupTests : IDisposable
{
    /// <summary>
    /// The package id bt00 is the key under which the tests later look up the reference count.
    /// </summary>
    private static readonly (string, string)[] Files =
    {
        ("ui/Battle/package.json", """{ "id": "bt00", "name": "Battle", "items": [] }"""),
        ("assets/Audio/bgm.synth.json", """{ "duration": 1.0, "layers": [ { "wave": "noise", "lowpass": 800 } ] }"""),
    };

    private readonly BattleScene _scene = new(true, Files);

    public void Dispose() => _scene.Dispose();

    private BattleManagerBehaviour Manager => _scene.Manager;

    private Transform FixedPoint => Manager.Transform.Find("FixedPoint");

    /// <summary>
    /// Compares by distance, because positions that went through transforms carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// Without items this still registers the stage, with an empty list, so it can start without
    /// any target.
    /// </summary>
    private void RegisterStage(int level, params TargetItem[] items) => Manager.SetWaveTargetData(level, items.ToList());

    [Fact]
    public void Creation_builds_the_players_side_in_the_rig_with_music_and_the_battle_package()
    {
        var lead = Manager._roleBehaviour;
        Assert.Same(FixedPoint, lead.Transform.Parent);
        Assert.StartsWith("Lead", lead.GameObject.Name);
        Assert.Equal(new Vector3(0.8f), lead.Transform.LocalScale);
        var camera = FixedPoint.Find("Main Camera");
        Assert.Same(camera.GetComponent<Camera>(), Manager._mainCamera);
        AssertNear(camera.LocalPosition - BattleConst.CameraFrontOffset, lead.Transform.LocalPosition);

        Assert.Same(_scene.Pass, Manager._passLevelBehaviour);
        Assert.Equal((10f, camera, BattlePassLevelBehaviour.StepIdle), (_scene.Pass._runSpeed, _scene.Pass._cameraTrans, _scene.Pass._step));
        // Sorted by name, so the check does not depend on the order of the dictionary's keys.
        Assert.Equal(new[] { "Cube", "Floor" }, _scene.Pass._togetherMoveDic.Keys.Select(t => t.Name).Order());
        // Calls the stored callback directly, which shows that the end of a walk is wired to the
        // event without walking.
        _scene.Pass._passDone();
        Assert.Equal(new[] { "BattlePassLevelEventName" }, _scene.Events());

        Assert.NotNull(Manager._aimMgr);
        Assert.NotNull(camera.GetComponent<BattleCameraBehaviour>());
        Assert.False(Manager.IsInBattle() || Manager._bCanAim);

        // Single also fails when a second looping source plays, so the music must have been
        // started just once.
        var music = InstanceManager.Sound.GameObject.GetComponents<AudioSource>().Single(s => s.Loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(("bgm", 0.1f), (music.Clip.Name, music.Volume));
        // Creation takes one reference; the destruction test expects the count back at 0.
        Assert.Equal(1, ExUIPackage.Datas["bt00"].refCount);
    }

    [Fact]
    public void Destruction_releases_the_event_function_gives_the_package_back_and_drops_pending_results()
    {
        // Kept in a local, because destruction clears the field and the release could not be
        // checked afterwards.
        var call = Manager._battleEventCall;
        var target = _scene.Spawn("A", new TargetItem { staticId = 3, isTarget = true }, Vector3.Zero);
        // The running flag is set by hand in place of StartBattle, so the destroyed target counts
        // as the last one of a running stage and a win result becomes pending.
        Manager._bStartBattle = true;
        Manager.OnDestroyEvent(target);

        EngineObject.Destroy(Manager.GameObject);
        _scene.Host.Step();
        Assert.Null(Manager._battleEventCall);
        Assert.True(call.IsReleased);
        Assert.Equal(0, ExUIPackage.Datas["bt00"].refCount);

        // Longer than the one second a win result waits. Had the pending result survived the
        // manager, its event would now follow the destroy event.
        _scene.Host.RunSeconds(1.5);
        Assert.Equal(new[] { "BattleDestroyObjEventName 3 (0.00,0.00,0.00)" }, _scene.Events());
    }

    [Fact]
    public void Starting_a_stage_places_camera_and_weapon_at_the_stage_and_resets_the_aim()
    {
        _scene.Equip(5);
        RegisterStage(1);
        // Moved away by hand, so that the later check sees StartBattle reset the field of view.
        _scene.Camera.FieldOfView = 45f;

        Manager.StartBattle(1);

        Assert.True(Manager.IsInBattle() && Manager._bCanAim);
        Assert.Equal(1, Manager._curLevel);
        AssertNear(BattleConst.CameraOffset, _scene.Camera.Transform.LocalPosition);
        var weapon = Manager._weaponTrans;
        Assert.Same(FixedPoint, weapon.Parent);
        Assert.True(weapon.GameObject.ActiveSelf);
        AssertNear(BattleConst.WeaponOffset, weapon.LocalPosition);
        AssertNear(Vector3.Zero, weapon.EulerAngles);
        // Building the model uses up the isNewer mark, which is why a second start keeps the same
        // model.
        Assert.False(BattleDataManager.GetInstance().GetWeaponItem().isNewer);
        Assert.Equal(BattleConst.AimStartField, _scene.Camera.FieldOfView);
        AssertNear(new Vector3(15, 0, 0), _scene.Camera.Transform.EulerAngles);
    }

    [Fact]
    public void The_weapon_model_is_rebuilt_only_for_a_newly_set_weapon_and_the_old_one_goes()
    {
        var weapon = _scene.Equip(5);
        RegisterStage(1);
        Manager.StartBattle(1);
        var first = Manager._weaponTrans;

        Manager.StartBattle(1);
        Assert.Same(first, Manager._weaponTrans);

        // Setting the very same weapon object again is enough for a rebuild: what counts is that
        // it was newly set, not that it differs.
        BattleDataManager.GetInstance().SetWeaponData(weapon);
        Manager.StartBattle(1);
        Assert.NotSame(first, Manager._weaponTrans);
        // The old model is first moved under the recycle transform and is gone only after the next
        // step, so both moments are checked.
        Assert.Same(InstanceManager.Recycle.recycleTrans, first.Parent);
        _scene.Host.Step();
        Assert.False(first.GameObject.Exists);
        Assert.True(Manager._weaponTrans.GameObject.Exists);
    }

    [Theory]
    [InlineData(null, "no weapon equipped")]
    [InlineData("Battle/Weapon/Missing", "can not load weapon Battle/Weapon/Missing")]
    public void Without_a_weapon_model_the_stage_still_starts_with_an_error(string weaponPath, string error)
    {
        // A null path equips nothing at all, while the other case equips a weapon whose model does
        // not exist. The two must log different errors.
        if (weaponPath != null) _scene.Equip(5, weaponPath);
        RegisterStage(1);

        Manager.StartBattle(1);

        Assert.Null(Manager._weaponTrans);
        Assert.True(Manager.IsInBattle());
        Assert.Contains(_scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == error);
    }

    [Fact]
    public void Passing_a_stage_walks_thirty_units_on_and_the_next_stage_stands_there()
    {
        _scene.Equip(5);
        RegisterStage(1, new TargetItem { modelPath = BattleScene.Crate, isTarget = true, modelScale = 1 });
        RegisterStage(2, new TargetItem { modelPath = BattleScene.Rock, position = new Vector3(1, 0, 10), modelScale = 1 });
        Manager.StartBattle(1);
        var lead = Manager._roleBehaviour.Transform;
        var start = lead.LocalPosition;
        // The crate is the only target to destroy, so its end wins the stage. The result event
        // comes about a second later.
        Manager.OnDestroyEvent(Manager._destroyTargetList[0]);
        _scene.Host.RunSeconds(1.1);
        Assert.Equal("BattleResultEventName true 1", _scene.Events()[^1]);
        // Marks where the walk's events begin, so that the slice below holds only those.
        var before = _scene.Events().Length;

        Manager.PassLevel();
        Assert.False(Manager._weaponTrans.GameObject.ActiveSelf);
        // PassLevel moves the stage offset at once, before the walk has covered any ground.
        Assert.Equal(new Vector3(0, 0, 30), Manager._fixedOffset);
        Assert.Equal(BattlePassLevelBehaviour.StepRunAhead, _scene.Pass._step);
        AssertNear(start + new Vector3(0, 0, 30), Assert.Single(_scene.Pass._targetPointList));

        Assert.True(_scene.Host.RunUntil(() => _scene.Events().Length > before, 600));
        Assert.Equal(new[] { "BattlePassLevelEventName" }, _scene.Events()[before..]);
        Manager.StartBattle(2);
        AssertNear(new Vector3(0, 0, 30) + BattleConst.CameraOffset, _scene.Camera.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 30) + BattleConst.WeaponOffset, Manager._weaponTrans.LocalPosition);
        Assert.True(Manager._weaponTrans.GameObject.ActiveSelf);
        var rock = Assert.Single(Manager._allTargetDic[BattleLayer.BattleBackground]);
        // The rock's own z of 10 plus the offset of 30 gives 40.
        AssertNear(new Vector3(1, 0, 40), rock.LocalPosition);

        // Each walk adds its 30 units to the ones before (a walk from 0 cannot tell adding from setting).
        var walked = lead.LocalPosition;
        Manager.PassLevel();
        Assert.Equal(new Vector3(0, 0, 60), Manager._fixedOffset);
        AssertNear(walked + new Vector3(0, 0, 30), Assert.Single(_scene.Pass._targetPointList));
    }

    [Fact]
    public void Stopping_halts_the_walk_without_its_event_and_reliving_runs_the_stage_again()
    {
        _scene.Equip(5);
        RegisterStage(1);
        Manager.StartBattle(1);
        Manager.PassLevel();
        _scene.Host.RunSeconds(0.5);

        // Half a second into the walk, so the stop has to end a movement that is under way.
        Manager.StopBattle();
        Assert.Equal(BattlePassLevelBehaviour.StepIdle, _scene.Pass._step);
        Assert.False(Manager.IsInBattle());
        Assert.True(Manager._bCanAim);
        _scene.Host.RunSeconds(5);
        // The stage ran before PassLevel, so the per-frame event is filtered out; what must be
        // missing is the event of the walk's end.
        Assert.Empty(_scene.EventsBut(BattleManagerBehaviour.BattleUpdate));

        // StopBattle leaves aiming allowed, so it is forbidden by hand to show that ReliveBattle
        // allows it again.
        Manager._bCanAim = false;
        Manager.ReliveBattle();
        Assert.True(Manager.IsInBattle() && Manager._bCanAim);
    }

    [Fact]
    public void Clearing_the_battle_recycles_targets_and_weapon_and_the_next_start_builds_a_weapon_again()
    {
        _scene.Equip(5);
        RegisterStage(1, new TargetItem { modelPath = BattleScene.Crate, isTarget = true, modelScale = 1 });
        Manager.StartBattle(1);
        var crate = Manager._destroyTargetList[0];
        var weapon = Manager._weaponTrans;

        Manager.ClearBattle();
        Assert.Null(Manager._weaponTrans);
        Assert.Empty(Manager._allTargetDic);
        Assert.All(new[] { crate, weapon }, t => Assert.Same(InstanceManager.Recycle.recycleTrans, t.Parent));

        // No weapon is newly set here. The missing model alone must make StartBattle build one.
        Manager.StartBattle(1);
        Assert.NotNull(Manager._weaponTrans);
        Assert.NotSame(weapon, Manager._weaponTrans);
    }

    public static TheoryData<string, bool> HeadCases => new()
    {
        { "none", false },
        { "first without head", false },
        { "first with head", true },
    };

    [Theory]
    [MemberData(nameof(HeadCases))]
    public void The_first_target_heads_position_is_given_in_UI_coordinates_or_zero(string targets, bool hasHead)
    {
        var headless = new TargetItem { modelPath = BattleScene.Crate, isTarget = true, modelScale = 1, position = new Vector3(2, 0, 5) };
        var enemy = new TargetItem { modelPath = BattleScene.Enemy, isTarget = true, modelScale = 1, position = new Vector3(-1, 0, 6) };
        // The stage of "none" holds one rock that is not a target, so the list of targets to
        // destroy stays empty. In "first without head" the enemy does have a head but comes
        // second: the lookup must not go on to it, and the result is zero.
        var items = targets switch
        {
            "none" => new[] { new TargetItem { modelPath = BattleScene.Rock, modelScale = 1 } },
            "first without head" => new[] { headless, enemy },
            _ => new[] { enemy, headless },
        };
        RegisterStage(1, items);
        Manager.StartBattle(1);

        var pos = Manager.GetFirstTargetHeadPos();

        var expected = hasHead
            ? ParseUtil.WorldToUiObjPoint(_scene.Camera, Manager._destroyTargetList[0].Find("Head").Position, null)
            : Vector2.Zero;
        Assert.Equal(expected, pos);
        // Makes sure the expected point is not zero itself, which would hide a lookup that found
        // nothing.
        if (hasHead) Assert.NotEqual(Vector2.Zero, pos);
    }
}
