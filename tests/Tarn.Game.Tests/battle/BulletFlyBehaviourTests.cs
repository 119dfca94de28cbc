/*
 * Exercises a bullet's flight frame by frame: the distance it moves, what its sweep hits and in
 * which order, the damage, effects and sound, and how it ends. A case arms a weapon in the
 * BattleDataManager, places its targets, launches through Shoot, then steps the host itself or
 * lets FlyOut do so until the end callback raises _done. Many shots run along z at height 1, where
 * boxes and role bodies have their near face half a unit before their position. A speed ratio of
 * 10 makes one frame sweep 14 units, which puts several targets into the same sweep.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.battle.targets;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BulletFlyBehaviourTests : IClassFixture<BulletContent>, IDisposable
{
    private const string HitRole = "Hit_Role";
    private const string HitFire = "Hit_Fire";
    private const string HitWood = "Hit_Wood";
    /// <summary>
    /// Units flown per frame at speed ratio 1, the 14 × 0.1 of the velocity check below. Frame
    /// counts follow from it: six frames reach 8.4, seven reach 9.8.
    /// </summary>
    private const float Step = 1.4f;

    private readonly EngineHost _host;
    /// <summary>The bullets' parent, standing in for the battle manager's object: effects land under it.</summary>
    private readonly GameObject _battle;
    /// <summary>
    /// Counts calls of the end callback instead of keeping a flag, so a bullet that reports its end
    /// twice fails the checks for exactly 1.
    /// </summary>
    private int _done;

    /// <summary>
    /// xUnit constructs the class anew for each case, so _done starts at zero and the default
    /// weapon is armed again, while the BulletContent is shared through the class fixture. With 30
    /// damage, a role of 100 hp is left with 70 after one hit.
    /// </summary>
    public BulletFlyBehaviourTests(BulletContent content)
    {
        _host = content.Boot();
        _battle = new GameObject("Battle");
        Arm(damage: 30f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Replaces the current weapon, so a case that needs other values calls it again before the
    /// shot. With the default critVal of 0 the damage is not rolled, which keeps the expected hp
    /// exact.
    /// </summary>
    private static BattleWeaponItem Arm(float damage, float critVal = 0f, int minCritPer = 0, int maxCritPer = 0, string audioPath = "")
    {
        var weapon = new BattleWeaponItem
        {
            damage = damage, critVal = critVal, minCritPer = minCritPer, maxCritPer = maxCritPer, audioPath = audioPath, speedRatio = 1f,
        };
        BattleDataManager.GetInstance().SetWeaponData(weapon);
        return weapon;
    }

    /// <summary>
    /// Speed and attack effect are set before Fire, because the velocity is already checked right
    /// after this returns. The two points must differ: normalizing a zero vector gives NaN.
    /// </summary>
    private BulletFlyBehaviour Shoot(Vector3 from, Vector3 towards, float speedRatio = 1f, string atkEffect = "", int aimLv = 1)
    {
        var go = new GameObject("Bullet");
        go.Transform.SetParent(_battle.Transform, false);
        go.Transform.Position = from;
        var bullet = go.AddComponent<BulletFlyBehaviour>();
        bullet.SetSpeedRatio(speedRatio);
        bullet.SetAtkEffect(atkEffect);
        bullet.Fire(Vector3.Normalize(towards - from), aimLv, () => _done++);
        return bullet;
    }

    /// <summary>Flies the bullet until it has ended; the frames it took.</summary>
    private int FlyOut(int maxFrames = 400)
    {
        var frames = 0;
        while (_done == 0 && frames < maxFrames)
        {
            _host.Step();
            frames++;
        }
        // Fails both when the frame limit ran out with the bullet still flying and when the end
        // was reported more than once.
        Assert.Equal(1, _done);
        return frames;
    }

    /// <summary>
    /// The position is the role's foot point. Its body is 1 unit deep, so a shot along z at height
    /// 1 meets a role at z 5 at 4.5.
    /// </summary>
    private static BattleRoleBehaviour RoleAt(Vector3 position, int hp = 100)
    {
        var role = TestTargets.Role(hp);
        role.Transform.Position = position;
        return role;
    }

    /// <summary>
    /// Parented before it is placed, so the position holds in world space under any parent. The
    /// collider keeps its default size unless the case changes it; a block at z 4 is then hit at
    /// 3.5.
    /// </summary>
    private static GameObject Block(string name, int layer, Vector3 position, Transform parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// Allows a small distance because a position summed up over several frames gathers float
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} != {expected}");

    /// <summary>
    /// Looks only at direct children of the battle object and compares the start of the name, so a
    /// suffix on the effect's name does no harm.
    /// </summary>
    private Transform[] Effects(string name) => _battle.Transform.Children.Where(c => c.Name.StartsWith(name, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The three rows vary frame time and time scale, even down to 0, yet the expected path depends
    /// on the speed ratio alone: at 2.5, ten frames give 2.5 × 1.4 × 10 = 35 units.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0 / 60, 1f)]
    [InlineData(1f, 1.0 / 20, 0.2f)]
    [InlineData(2.5f, 1.0 / 30, 0f)]
    public void A_bullet_moves_a_fixed_step_per_frame_whatever_the_frame_time_or_time_scale(float speedRatio, double frameDelta, float timeScale)
    {
        _host.FrameDelta = frameDelta;
        Time.TimeScale = timeScale;
        var from = new Vector3(1f, 2f, 3f);
        var dir = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        var bullet = Shoot(from, from + dir, speedRatio, aimLv: 2);
        AssertNear(dir * speedRatio * 14f * 0.1f, bullet.totalVelocity);
        Assert.Equal((from, from, 2), (bullet.startPos, bullet.lastPos, bullet.aimLv));

        _host.RunFrames(10);

        AssertNear(from + dir * (speedRatio * Step * 10f), bullet.Transform.Position);
        Assert.Equal(bullet.Transform.Position, bullet.lastPos);
        Assert.Equal(from, bullet.startPos);
        Assert.Equal(0, _done);
    }

    /// <summary>
    /// The shot runs 12 units straight down or up through the role, within one sweep of 14. A hit
    /// on both parts would take 120 hp, so 100 − 60 = 40 proves a single one. The death state tells
    /// which part counted: "die" for the head, "die_com" for the body.
    /// </summary>
    [Theory]
    [InlineData(6f, 100, 40, "hit")]
    [InlineData(6f, 60, 0, "die")]
    [InlineData(-6f, 100, 40, "hit")]
    [InlineData(-6f, 60, 0, "die_com")]
    public void A_path_through_head_and_body_in_one_frame_damages_once_with_the_nearer_part(float fromY, int hp, int hpLeft, string state)
    {
        var role = RoleAt(new Vector3(0f, 0f, 5f), hp);
        Arm(damage: 60f);
        // Ten times the speed: 14 units, so both colliders lie in the first frame's sweep.
        Shoot(new Vector3(0f, fromY, 5f), new Vector3(0f, -fromY, 5f), speedRatio: 10f);

        _host.Step();

        Assert.Equal(1, _done);
        Assert.Equal(hpLeft, role.CurHp);
        Assert.Equal(state, TestTargets.State(role));
        Assert.Equal(1, _host.World.Vibrator.CallCount);
        var effect = Assert.Single(Effects(HitRole));
        // From above the head is entered first, from below the body.
        Assert.Equal(fromY > 0 ? 2.1f : -0.1f, effect.Position.Y, 3);
    }

    /// <summary>
    /// A negative hitZ marks the row that expects no hit. In the others the body spans 1.2 to 2.2,
    /// 0.55 to 1.55 and 0 to 1, so the last two already contain the sweep's start at 0.7, and the
    /// hit is placed there instead of on a face.
    /// </summary>
    [Theory]
    // At half speed the first frame ends at z 0.7 and the second sweeps 0.7 … 1.4; the body, 1 unit deep, is put
    // there between the two frames.
    [InlineData(1.7f, 0f, 1.2f)]   // ahead: the sweep enters it
    [InlineData(1.05f, 0f, 0.7f)]  // over the whole sweep: hit where it starts
    [InlineData(0.5f, 0f, 0.7f)]   // over its start only: the sweep leaves it, hit where it starts
    [InlineData(1.05f, 2f, -1f)]   // beside it: no hit
    public void A_target_that_moves_onto_the_bullet_between_frames_is_hit(float roleZ, float roleX, float hitZ)
    {
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), speedRatio: 0.5f);
        _host.Step();
        // Placed only after the first frame, so that frame cannot hit it and the second sweep
        // begins in front of or inside the body.
        var role = RoleAt(new Vector3(roleX, 0f, roleZ));

        _host.Step();

        Assert.Equal(hitZ < 0f ? 0 : 1, _done);
        Assert.Equal(hitZ < 0f ? 100 : 70, role.CurHp);
        var effects = Effects(HitRole);
        if (hitZ >= 0f) Assert.Equal(hitZ, Assert.Single(effects).Position.Z, 3);
        else Assert.Empty(effects);
    }

    /// <summary>
    /// The wall is 20 wide and turned by 45°, so its bounds start near z 2.9 while its surface
    /// crosses the flight line near 9.9. The role's face is at 5.5. Ordering by bounds would stop
    /// the bullet at the wall and leave the role at 100 hp.
    /// </summary>
    [Fact]
    public void Hits_of_one_sweep_are_handled_nearest_the_firing_point_first()
    {
        // A slanted wall: its bounds begin well before the role, its surface only behind it.
        var wall = Block("Wall", (int)BattleLayer.BattleBackground, new Vector3(0f, 1f, 10f));
        wall.GetComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.2f);
        wall.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        var role = RoleAt(new Vector3(0f, 0f, 6f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), speedRatio: 10f);

        _host.Step();

        Assert.Equal(1, _done);
        Assert.Equal(70, role.CurHp);
        Assert.Equal(5.5f, Assert.Single(Effects(HitRole)).Position.Z, 3);
    }

    /// <summary>
    /// The 40 bushes stand from z 2 to 11.75 and the role's face is at 12.5, all inside one sweep
    /// of 14. If hits beyond the buffer were dropped, a bush would be missing from hitTargetDic or
    /// the role would keep its hp.
    /// </summary>
    [Fact]
    public void A_sweep_crossing_more_objects_than_its_buffer_holds_still_reaches_the_role_behind_them()
    {
        var bushes = Enumerable.Range(0, 40)
            .Select(i => Block("Bush" + i, (int)BattleLayer.BattleGrass, new Vector3(0f, 1f, 2f + 0.25f * i)))
            .ToArray();
        foreach (var bush in bushes) bush.GetComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        var role = RoleAt(new Vector3(0f, 0f, 13f));
        var bullet = Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), speedRatio: 10f);

        _host.Step();

        Assert.Equal(1, _done);
        Assert.Equal(70, role.CurHp);
        Assert.All(bushes, b => Assert.True(bullet.hitTargetDic.ContainsKey(b)));
    }

    [Fact]
    public void Foliage_plays_hit_and_the_bullet_goes_on_to_the_role_behind()
    {
        var bush = Block("Bush", (int)BattleLayer.BattleGrass, new Vector3(0f, 1f, 4f));
        bush.AddComponent<Animator>().Controller = TestTargets.Controller();
        var role = RoleAt(new Vector3(0f, 0f, 9f));
        var bullet = Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 9f));

        FlyOut();

        Assert.Equal("hit", TestTargets.State(bush.GetComponent<Animator>()));
        Assert.Equal(70, role.CurHp);
        Assert.True(bullet.hitTargetDic.ContainsKey(bush));
        // A single effect, the role's: the bush is recorded and animated but leaves no standard
        // effect.
        Assert.Single(Effects(HitRole));
    }

    /// <summary>
    /// One stage breaks at the first hit and the bullet flies on; with two stages the hit only
    /// raises breakLv to 1 and the bullet ends there. The barrel's own wood effect appears in both
    /// cases, the standard one only at the role.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 1, 1 }, true)]
    public void A_barrel_that_breaks_lets_the_bullet_on_and_one_that_absorbs_it_ends_it_without_the_standard_effect(int[] stages, bool absorbs)
    {
        var barrel = TestTargets.Barrel(0, stages);
        barrel.hitEffectName = BulletContent.WoodEffect;
        barrel.Transform.Position = new Vector3(0f, 1f, 4f);
        var role = RoleAt(new Vector3(0f, 0f, 9f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 9f));

        var frames = FlyOut();

        Assert.Equal(!absorbs, barrel.isBroken);
        Assert.Equal(absorbs ? 1 : 0, barrel.breakLv);
        Assert.Equal(absorbs ? 100 : 70, role.CurHp);
        var wood = Assert.Single(Effects(HitWood));
        Assert.Equal(2f, wood.GetComponent<DelayedDestroyController>().destroyDelay);
        Assert.Equal(new Vector3(0f, 1f, 3.5f), wood.Position);
        Assert.Equal(absorbs ? 0 : 1, Effects(HitRole).Length);
        // An absorbing barrel ends the flight in the frame that reaches it.
        Assert.Equal(absorbs ? 3 : 7, frames);
    }

    /// <summary>
    /// The fraction is cut from the damage and not from the remaining hp: 29.9 takes 29 and leaves
    /// 71, and 0.99 takes nothing.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 71)]
    [InlineData(30f, 70)]
    [InlineData(0.99f, 100)]
    public void Without_a_roll_the_role_takes_the_weapon_damage_truncated(float damage, int hpLeft)
    {
        Arm(damage);
        var role = RoleAt(new Vector3(0f, 0f, 5f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5f));

        FlyOut();

        Assert.Equal(hpLeft, role.CurHp);
    }

    /// <summary>
    /// Damage × critVal × roll / 10000, cut toward zero: 100 × 1.5 × 1.2 = 180, and −7.6 gives −7
    /// where rounding down would give −8. A critVal of 0 or −1 leaves the damage unrolled, whatever
    /// the bounds. Equal bounds are valid and log nothing.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 0f, 0, 0, 19)]
    [InlineData(-7.6f, 0f, 0, 0, -7)]
    [InlineData(19.9f, -1f, 9000, 11000, 19)]
    [InlineData(100f, 1.5f, 12000, 12000, 180)]
    [InlineData(100f, 1.5f, 10000, 10001, 150)]
    [InlineData(13f, 1.5f, 10001, 10002, 19)]
    // In 32-bit floats 10 × 0.7 rounds to exactly 7; widened to 64 bits it would fall just short of it.
    [InlineData(10f, 1f, 7000, 7001, 7)]
    public void The_damage_roll_scales_in_ten_thousandths_and_truncates(float damage, float critVal, int min, int max, int expected)
    {
        var weapon = Arm(damage, critVal, min, max);
        Assert.Equal(expected, BulletFlyBehaviour.RollDamage(weapon));
        Assert.Equal(0, _host.Log.Count("weapon crit bounds"));
    }

    /// <summary>
    /// Bounds in the wrong order give the same range as sorted ones, with one log line per roll,
    /// hence 300. The lowest roll gives 100 × 1.5 × 0.9 = 135; the top stays at 164 because a roll
    /// of 11000 itself, which would give 165, must not occur.
    /// </summary>
    [Theory]
    [InlineData(9000, 11000, false)]
    [InlineData(11000, 9000, true)]
    public void Crit_bounds_9000_to_11000_with_1_5_stay_within_1_35_to_1_65_times(int min, int max, bool wrongOrder)
    {
        var weapon = Arm(100f, 1.5f, min, max);
        var rolls = Enumerable.Range(0, 300).Select(_ => BulletFlyBehaviour.RollDamage(weapon)).ToArray();

        Assert.All(rolls, r => Assert.InRange(r, 135, 164));
        // Guards against a roll that is constant, which would pass the range check alone.
        Assert.True(rolls.Distinct().Count() > 10);
        Assert.Equal(wrongOrder ? 300 : 0, _host.Log.Count("weapon crit bounds in the wrong order: minCritPer 11000 > maxCritPer 9000"));
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData(BulletContent.AtkEffect, new[] { HitFire })]
    public void Each_hit_effect_is_one_object_plus_the_weapon_extra_when_it_has_one(string atkEffect, string[] extra)
    {
        RoleAt(new Vector3(0f, 0f, 5f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5f), atkEffect: atkEffect);

        FlyOut();

        var names = new[] { HitRole }.Concat(extra).ToArray();
        // The bullet was a child of the battle object too, so this count also shows that it has
        // gone.
        Assert.Equal(names.Length, _battle.Transform.ChildCount);
        foreach (var name in names)
        {
            var effect = Assert.Single(Effects(name));
            Assert.Equal(1f, effect.GetComponent<DelayedDestroyController>().destroyDelay);
            Assert.Equal(4.5f, effect.Position.Z, 3);
        }
        // Just past the 1 s destroy delay, so the effects must have removed themselves by now.
        _host.RunSeconds(1.1);
        Assert.Equal(0, _battle.Transform.ChildCount);
    }

    /// <summary>
    /// The block's face is at 3.5 and the role's at 8.5, so the effect's z tells which of them
    /// ended the flight. Scenery gets the standard effect but no vibration; only the hit on the
    /// role vibrates.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData((int)BattleLayer.BattleUI, true)]
    [InlineData((int)BattleLayer.BattleFloor, true)]
    [InlineData((int)BattleLayer.BattleBackground, false)]
    [InlineData((int)BattleLayer.BattleGround, false)]
    public void Layers_outside_the_battle_ones_are_passed_and_scenery_stops_the_bullet(int layer, bool passes)
    {
        Block("Thing", layer, new Vector3(0f, 1f, 4f));
        var role = RoleAt(new Vector3(0f, 0f, 9f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 9f));

        FlyOut();

        Assert.Equal(passes ? 70 : 100, role.CurHp);
        var effect = Assert.Single(Effects(HitRole));
        Assert.Equal(passes ? 8.5f : 3.5f, effect.Position.Z, 3);
        Assert.Equal(passes ? 1 : 0, _host.World.Vibrator.CallCount);
    }

    /// <summary>
    /// The collider is on the role layer but has no BattleRoleBehaviour, either under a plain
    /// parent or with no parent at all. The bullet still ends there with effect and vibration, as
    /// at a real role, and the role behind stays unhurt.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_role_collider_without_a_role_above_it_still_stops_the_bullet(bool withParent)
    {
        var post = withParent ? new GameObject("Post").Transform : null;
        Block("Body", (int)BattleLayer.BattleRole, new Vector3(0f, 1f, 4f), post);
        var role = RoleAt(new Vector3(0f, 0f, 9f));
        Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 9f));

        FlyOut();

        Assert.Equal(100, role.CurHp);
        Assert.Equal(3.5f, Assert.Single(Effects(HitRole)).Position.Z, 3);
        Assert.Equal(1, _host.World.Vibrator.CallCount);
    }

    /// <summary>
    /// Both targets lie in the first sweep of 14 units, so the bullet must drop the remaining hits
    /// once one has ended it. The two-stage barrel covers ending by absorption, the role ending by
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_that_ended_hits_nothing_behind_it_in_the_same_sweep(bool barrelInFront)
    {
        if (barrelInFront)
        {
            var barrel = TestTargets.Barrel(0, 1, 1);
            barrel.Transform.Position = new Vector3(0f, 1f, 4f);
        }
        var front = barrelInFront ? null : RoleAt(new Vector3(0f, 0f, 4f));
        var behind = RoleAt(new Vector3(0f, 0f, 6f));
        var bullet = Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 9f), speedRatio: 10f);

        _host.Step();
        // A second frame would show a bullet that goes on sweeping after its end.
        _host.Step();

        Assert.Equal(1, _done);
        if (front != null) Assert.Equal(70, front.CurHp);
        Assert.Equal(100, behind.CurHp);
        Assert.False(bullet.hitTargetDic.ContainsKey(behind.GameObject));
        Assert.Equal(barrelInFront ? 0 : 1, Effects(HitRole).Length);
        Assert.True(bullet.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Calls LoseEffect directly, with nothing to hit. The second call comes before any frame has
    /// run, so the bullet itself must remember that it has already ended.
    /// </summary>
    [Fact]
    public void Ending_twice_reports_the_end_once()
    {
        var bullet = Shoot(Vector3.Zero, Vector3.UnitZ);
        bullet.LoseEffect();
        bullet.LoseEffect();
        _host.Step();
        Assert.Equal(1, _done);
        Assert.True(bullet.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.7f)]
    public void A_bullet_that_meets_nothing_ends_after_its_range_and_reports_it(float speedRatio)
    {
        var from = new Vector3(0f, 1f, 0f);
        var bullet = Shoot(from, new Vector3(0f, 50f, 100f), speedRatio);
        var step = speedRatio * Step;
        var travelled = 0f;

        while (_done == 0)
        {
            // Measured before each step, since the bullet is destroyed in the frame that ends it.
            // The check below also stops the loop if the bullet never ends.
            travelled = Vector3.Distance(bullet.Transform.Position, from);
            Assert.True(travelled < BulletFlyBehaviour.MaxFlyDistance, "still flying past its range");
            _host.Step();
        }

        Assert.Equal(1, _done);
        // The last measured position plus the final step must reach the range, so the bullet did
        // not end a frame early.
        Assert.InRange(travelled + step, BulletFlyBehaviour.MaxFlyDistance, BulletFlyBehaviour.MaxFlyDistance + step);
        Assert.True(bullet.GameObject.IsDestroyed);
        Assert.Empty(Effects(HitRole));
    }

    [Theory]
    [InlineData(BulletContent.ShotSound, 1)]
    [InlineData("", 0)]
    public void Firing_plays_the_weapon_shot_sound_when_it_has_one(string audioPath, int sounds)
    {
        // Armed again before the shot because the sound belongs to firing, not to the flight; no
        // frame is stepped here.
        Arm(30f, audioPath: audioPath);
        Shoot(Vector3.Zero, Vector3.UnitZ);

        var sound = InstanceManager.Sound;
        Assert.Equal(sounds, sound.PoolSize);
        if (sounds == 0) return;
        var source = sound.GetAudioSource(0);
        Assert.True(source.IsPlaying);
        Assert.NotNull(source.Clip);
    }
}
