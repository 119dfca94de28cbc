/*
 * Runs Lua chunks against the script-facing battle classes and compares what comes back with the
 * C# side. Each test sends a chunk through Run, which executes it in the shared Lua state and
 * fails with the host's log if the chunk gives no result array. Values a chunk returns are checked
 * first, then the same objects are read directly from C#, so both directions of the binding are
 * covered. The animation test also advances the host clock between chunks, relying on Lua globals
 * to carry state from one chunk to the next.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.Scripting;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleLuaClassesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own fixture
    /// and Dispose tears it down afterwards.
    /// </summary>
    private readonly ScriptHostFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private object[] Run(string chunk)
    {
        var results = InstanceManager.Lua.Lua.DoString(chunk);
        // A null result counts as a failed chunk, and the logged messages are put in the assertion
        // text because they carry the reason. A chunk without a return statement must still yield
        // a non-null array to pass.
        Assert.True(results != null, "chunk failed: " + string.Join(" | ", _fixture.Host.Log.Lines.Select(l => l.Message)));
        return results;
    }

    [Fact]
    public void Scripts_build_a_stage_target_list()
    {
        var results = Run("""
            local list = TarnGame.List_TargetItem.New()
            for i = 1, 2 do
              local item = TarnGame.TargetItem.New()
              item.name, item.staticId, item.isTarget, item.addCoin = 'enemy' .. i, 100 + i, i == 1, 5 * i
              item.modelPath, item.hp, item.modelScale, item.showType = 'Battle/Role/Enemy', 30, 1.5, 2
              item.position = Vector3(i, 0, 10)
              list:Add(item)
            end
            list:get_Item(1).delayTime = 0.5
            return list, list.Count, list:get_Item(0).name, list:get_Item(1).staticId, list:get_Item(0).delayTime
            """);
        var list = Assert.IsType<List<TargetItem>>(results[0]);
        // Lua integers arrive as long and floats as double, hence 102L and -1.0. The first item's
        // delayTime was not set by the script, so -1 is its default; only the second got 0.5.
        Assert.Equal(new object[] { 2L, "enemy1", 102L, -1.0 }, results[1..]);
        Assert.Equal(new[] { true, false }, list.Select(t => t.isTarget));
        Assert.Equal(new[] { 5, 10 }, list.Select(t => t.addCoin));
        Assert.Equal(new Vector3(2, 0, 10), list[1].position);
        // The script assigned the plain number 2, which the binding converts to the enum member.
        Assert.Equal(ShowType.LeftJump, list[0].showType);
        Assert.Equal((0.5f, 1.5f, 30, "Battle/Role/Enemy"), (list[1].delayTime, list[1].modelScale, list[1].hp, list[1].modelPath));
    }

    [Fact]
    public void Scripts_read_and_write_the_battle_data_store()
    {
        var results = Run("""
            local data = TarnGame.BattleDataManager.GetInstance()
            data:SetBattleId(12)
            data:SetBulletCount(2)
            data:SetHeadShotCount(3)
            data:SetIsInGuide(true)
            local weapon = TarnGame.BattleWeaponItem.New()
            weapon.damage, weapon.weaponPath, weapon.minCritPer, weapon.maxCritPer = 25, 'Battle/Weapon/Rifle', 100, 900
            data:SetWeaponData(weapon)
            local first = data:SubOneBullet()
            local second = data:SubOneBullet()
            return data == TarnGame.BattleDataManager.GetInstance(), data:GetBattleId(), first, second, data:GetBulletCount(),
                   data:GetHeadShotCount(), data:GetIsInGuide(), data:GetWeaponItem().isNewer, data:GetWeaponItem().damage,
                   data._bulletCount == nil
            """);
        // Starting from two bullets, the first SubOneBullet returns true with one left, and the
        // second returns false as the count reaches 0. isNewer is true without the script setting
        // it, and the last true shows that _bulletCount reads as nil from Lua.
        Assert.Equal(new object[] { true, 12L, true, false, 0L, 3L, true, true, 25.0, true }, results);
        var weapon = BattleDataManager.GetInstance().GetWeaponItem();
        Assert.Equal(("Battle/Weapon/Rifle", 100, 900), (weapon.weaponPath, weapon.minCritPer, weapon.maxCritPer));
        // The store is reached through a static accessor, so the guide flag is switched back off
        // to keep it from leaking into other tests.
        BattleDataManager.GetInstance().SetIsInGuide(false);
    }

    [Fact]
    public void Scripts_play_an_animation_with_a_completion_and_listen_to_its_events()
    {
        var role = new GameObject("Role");
        var animator = role.AddComponent<Animator>();
        // The clip lasts 0.5 seconds with its event halfway, at 0.25; the run times below are
        // chosen around these two moments.
        var clip = new AnimationClip("Attack", 0.5f, 30f, Array.Empty<AnimationTrack>(),
            new[] { new AnimationEvent(0.25f, nameof(AnimatorExBehaviour.OnTriggerAnimationEvent), "fire") });
        animator.Controller = new AnimatorController("role", new[] { new AnimatorState("attack", clip, loop: true) });
        var child = new GameObject("Gun").Transform;
        child.SetParent(role.Transform);
        role.AddComponent<AnimatorExBehaviour>();

        // done, heard, ex and listen are deliberately globals, since later chunks read them.
        // listen is added twice, yet one event must give one entry in heard, so a duplicate
        // registration has no effect.
        var results = Run("""
            done, heard = 0, {}
            ex = GameObject.Find('Role'):GetComponent(typeof(AnimatorExBehaviour))
            function listen(ani, e) heard[#heard + 1] = ani .. ':' .. e end
            ex:AddTriggerCall(listen)
            ex:AddTriggerCall(listen)
            TarnGame.GameObjectUtil.SetAllLayer(ex.Transform, 12)
            return ex:Play('attack', function() done = done + 1 end), type(ex.OnTriggerAnimationEvent) == 'function'
            """);
        Assert.Equal(new object[] { true, true }, results);
        Assert.Equal(12, child.GameObject.Layer);

        _fixture.Host.RunSeconds(0.4);
        Assert.Equal(new object[] { 0L, "Attack:fire" }, Run("return done, table.concat(heard, ',')"));
        // The total is now 0.6 seconds: past the end at 0.5, so the completion has run once, but
        // short of the looped event at 0.75.
        _fixture.Host.RunSeconds(0.2);
        Assert.Equal(new object[] { 1L, "Attack:fire" }, Run("return done, table.concat(heard, ',')"));

        Run("ex:RemoveTriggerCall(listen)");
        // Another second passes further loop ends and events, yet done stays 1 because the
        // completion fires once per Play, and heard stays unchanged because one removal was
        // enough. The current name is the clip's "Attack", not the state's "attack".
        _fixture.Host.RunSeconds(1);
        Assert.Equal(new object[] { 1L, "Attack:fire", "Attack" }, Run("return done, table.concat(heard, ','), ex:GetCurrentAniName()"));
    }
}
