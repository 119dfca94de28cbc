/*
 * Sends one bullet down a lane of shipped templates, a bush at z = 3, a barrel at 7 and a soldier
 * at 11, and checks the outcome for each of them. The constructor boots a host on the shipped
 * content, registers the game's component types, readies resource loading and sets a weapon of 50
 * damage; only then can Spawn load templates. The bullet's aim level decides whether the barrel
 * absorbs it or breaks and lets it on to the soldier.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>Bullets through the shipped bush, barrel and soldier templates, with the shipped hit effects.</summary>
public sealed class BulletShippedContentTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    // Inside the bush, the barrel and the soldier's body collider alike.
    private const float LaneHeight = 1.05f;

    private readonly EngineHost _host;
    private readonly GameObject _battle;

    public BulletShippedContentTests(ShippedBattleContent content)
    {
        _host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            StreamingAssetsPath = content.StreamingAssets,
            PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")),
        });
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
        _battle = new GameObject("Battle");
        BattleDataManager.GetInstance().SetWeaponData(new BattleWeaponItem { damage = 50f, speedRatio = 1f });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails with the template's name when loading gives null, instead of with a null reference
    /// further on.
    /// </summary>
    private static GameObject Spawn(string template, float z)
    {
        var go = ResourceLoad.LoadPrefab(template);
        Assert.True(go != null, $"template {template} did not load");
        go.Transform.Position = new Vector3(0f, 0f, z);
        return go;
    }

    /// <summary>
    /// Aim level 1 leaves the barrel standing, so only its wood effect appears and the soldier
    /// lives. Level 3 breaks it, and the soldier's hit adds the standard effect.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_shot_down_the_lane_shakes_the_bush_then_the_barrel_decides_whether_the_soldier_is_hit(int aimLv, bool barrelStands)
    {
        var bush = Spawn("Battle/Grass/Bush", 3f);
        var barrel = Spawn("Battle/Barrel/Barrel", 7f).GetComponent<BrokenBehaviour>();
        // Without health set up, the soldier dies of the first hit that reaches it.
        var soldier = Spawn("Battle/Role/Soldier", 11f).GetOrAddComponent<BattleRoleBehaviour>();
        var bullet = new GameObject("Bullet");
        bullet.Transform.SetParent(_battle.Transform, false);
        bullet.Transform.Position = new Vector3(0f, LaneHeight, 0f);
        var done = 0;
        bullet.AddComponent<BulletFlyBehaviour>().Fire(Vector3.UnitZ, aimLv, () => done++);

        Assert.True(_host.RunUntil(() => done > 0, 30));
        _host.Step();

        Assert.Equal("hit", bush.GetComponent<Animator>().GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(!barrelStands, barrel.isBroken);
        Assert.Equal(!barrelStands, soldier.IsDead);
        // Sorting makes the comparison independent of the order in which the effects were created.
        // The bullet shares this parent, so it must be gone by now or its name would appear in the
        // list.
        var effects = _battle.Transform.Children.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(barrelStands ? new[] { "Hit_Wood(Clone)" } : new[] { "Hit_Role(Clone)", "Hit_Wood(Clone)" }, effects);
        Assert.Equal(1, done);
    }
}
