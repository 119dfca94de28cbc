/*
 * Builds the repository's content with the real builder and checks that the battle's templates and
 * scene carry the objects, components, names and layers listed here. ShippedBattleContent builds
 * into a temporary folder once for the test class, and each test then starts its own engine host
 * on that output. Template tests load one asset by name and run the check paired with it in the
 * Templates table. Scene tests go through LoadBattleScene, which configures the scene manager,
 * loads the scene and returns the transform of the battle manager, from which the other objects
 * are found by name.
 */
using System.Numerics;
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.Game.Tests.update;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>The repository's content, built once by the real builder, for the battle's templates and scene.</summary>
public sealed class ShippedBattleContent : IDisposable
{
    /// <summary>
    /// Root's initialiser has run by the time this body does, so the output path is ready; the
    /// build is forced and writes below it.
    /// </summary>
    public ShippedBattleContent() => new ContentBuild(RepositoryContent.Root, StreamingAssets).Run(force: true);

    /// <summary>
    /// The GUID keeps two fixtures, or two test runs at the same time, out of each other's folder.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tarn-battle-" + Guid.NewGuid().ToString("N"));

    public string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    /// <summary>
    /// An IOException, such as one from a file still held open, is swallowed so that cleaning up
    /// can't fail the tests.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The test framework makes a new instance of this class for each test, so the host is fresh each
/// time while the built content is shared.
/// </summary>
public sealed class BattleContentTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    private readonly EngineHost _host;

    public BattleContentTests(ShippedBattleContent content)
    {
        // Persistent data gets its own folder under the shared root, so one test's saved data
        // can't reach another, and the fixture deletes it with the rest.
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content.StreamingAssets, PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")) });
        // The game's component types must be registered before anything is loaded, because the
        // object tree reader finds components through this registry.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The template as loaded (dormant), which is what every spawned copy is made from.</summary>
    private static GameObject Template(string name)
    {
        var template = ResourceLoad.LoadResource<TemplateAsset>(name);
        Assert.True(template != null, $"template {name} did not load");
        return template.Root;
    }

    private static void AssertStates(Animator animator, params string[] states)
    {
        // Checked first, so a missing animator fails as such instead of as a null reference in the
        // loop.
        Assert.NotNull(animator);
        foreach (var s in states) Assert.True(animator.HasState(s), $"no state \"{s}\" on {animator.GameObject.Name}");
    }

    /// <summary>Every particle of a removed-after effect is gone before the removal, and nothing emits for ever.</summary>
    private static Action<GameObject> EffectEndsWithin(float seconds) => root =>
    {
        var systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        // Assert.All passes on an empty collection, so a template without particle systems has to
        // be refused here.
        Assert.NotEmpty(systems);
        Assert.All(systems, ps =>
        {
            Assert.False(ps.Looping, ps.GameObject.Name + " loops");
            // With a limit of 1 s, a delay of 0.2, a duration of 0.5 and a lifetime of 0.7 pass
            // with sums of 0.7 and 0.9.
            Assert.True(ps.StartDelay + ps.Duration <= seconds && ps.StartDelay + ps.StartLifetime <= seconds, ps.GameObject.Name + " outlives its removal");
        });
    };

    /// <summary>
    /// Each row gives the asset name, the layer expected on its root and a check. The checks are
    /// delegates that run inside the test, after the host is up, so they may load further assets
    /// themselves.
    /// </summary>
    public static TheoryData<string, int, Action<GameObject>> Templates => new()
    {
        { "Battle/Barrel/Barrel", (int)BattleLayer.BattleBarrel, root =>
            {
                var broken = root.GetComponent<BrokenBehaviour>();
                Assert.NotNull(root.GetComponent<CapsuleCollider>());
                Assert.Equal((0, false), (broken.breakLv, broken.isBroken));
                Assert.True(broken.ExplosionForce > 0 && broken.ExplosionRadius > 0);
                // The effects are referred to by name only, so a misspelt name would show up no
                // earlier than when the effect is spawned; loading both proves the names.
                Assert.NotNull(ResourceLoad.LoadResource<TemplateAsset>(broken.hitEffectName));
                Assert.NotNull(ResourceLoad.LoadResource<TemplateAsset>(broken.explosionEffectName));
                Assert.Equal(new[] { "Stage_0", "Stage_1", "Stage_2" }, broken.transformList.Select(t => t.Name));
                Assert.All(broken.transformList, t => Assert.Same(root.Transform, t.Parent));
                // Only the first stage starts active; the other two wait hidden.
                Assert.Equal(new[] { true, false, false }, broken.transformList.Select(t => t.GameObject.ActiveSelf));
                Assert.Equal(new[] { 0, 1, 2 }, broken.colliderDic.Keys.Order());
                for (var i = 0; i < 3; i++)
                {
                    // Each stage's group is every collider of that stage, waiting disabled for the blast.
                    var inStage = broken.transformList[i].GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
                    Assert.True(inStage.Length >= 4, $"stage {i} has {inStage.Length} pieces");
                    // Both sides are sorted by instance id because the group must hold the same
                    // colliders but may list them in another order.
                    Assert.Equal(inStage.OrderBy(c => c.InstanceId), broken.colliderDic[i].OrderBy(c => c.InstanceId));
                    Assert.All(inStage, c => Assert.False(c.Enabled || c.IsTrigger));
                    Assert.All(inStage, c => Assert.Equal((int)BattleLayer.BattleBarrel, c.GameObject.Layer));
                }
            } },
        { "Battle/Grass/Bush", (int)BattleLayer.BattleGrass, root =>
            {
                // The bullet plays "hit" on the animator of the object whose collider it crossed.
                Assert.NotNull(root.GetComponent<BoxCollider>());
                AssertStates(root.GetComponent<Animator>(), "hit");
                Assert.NotNull(root.Transform.Find("Leaves"));
            } },
        { "Battle/Weapon/Sniper", 0, root =>
            {
                // Comparing the parent with the root demands a direct child, not a match deeper in
                // the tree.
                Assert.Same(root.Transform, root.Transform.Find("ShootPoint")?.Parent);
                AssertStates(root.GetComponent<Animator>(), "attack_01", "attack_02", "attack_03");
                Assert.True(root.Transform.Find("ShootPoint").LocalPosition.Z > 1f, "the muzzle is ahead of the grip");
            } },
        { "Battle/Bullet/Bullet", 0, root =>
            {
                Assert.NotNull(root.Transform.Find("Tracer")?.GetComponent<MeshRenderer>());
                // The tracer trails behind the tip: the bullet is turned to look along its flight.
                Assert.True(root.Transform.Find("Tracer").GetComponent<MeshRenderer>().Mesh.Bounds.Min.Z < -1f);
                // A bullet carries no collider of its own, at any depth, inactive children
                // included.
                Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
            } },
        { "Battle/Effect/Gold", 0, root =>
            {
                var body = root.GetComponent<Rigidbody>();
                Assert.True(body.UseGravity && body.IsKinematic);
                Assert.True(root.GetComponent<CapsuleCollider>().IsTrigger);
                AssertStates(root.GetComponent<Animator>(), "spin");
            } },
        { "Battle/Effect/Jinbi", 0, EffectEndsWithin(1f) },
        { "Battle/HitEffect/Hit_Role", 0, EffectEndsWithin(1f) },
        { "Battle/HitEffect/Hit_Wood", 0, EffectEndsWithin(2f) },
        { "Battle/Effect/Smoke", 0, EffectEndsWithin(2f) },
        { "Battle/Effect/Jumpsmoke", 0, EffectEndsWithin(2f) },
        { "Battle/Effect/ghost", 0, root =>
            {
                // The jump trail is switched on and off by activation, so it plays whenever shown.
                var systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                // Guards the check below, which would pass on an empty list.
                Assert.NotEmpty(systems);
                Assert.All(systems, ps => Assert.True(ps.Looping && ps.PlayOnAwake && ps.SimulationSpace == ParticleSimulationSpace.World));
            } },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_battle_template_carries_what_the_battle_code_relies_on(string name, int layer, Action<GameObject> check)
    {
        var root = Template(name);

        Assert.Equal(layer, root.Layer);
        check(root);
    }

    private Transform LoadBattleScene()
    {
        var dir = Path.Combine(_host.World.App.StreamingAssetsPath, GameBoot.ScenesFolder);
        SceneManager.Configure(SceneBuildList.FromJson(File.ReadAllText(Path.Combine(dir, GameBoot.SceneListFile)), GameBoot.SceneListFile),
            new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        // The argument is the scene's index in the build list configured just above, so reordering
        // that list would load another scene here.
        Assert.NotNull(SceneManager.LoadScene(3));
        var manager = FindManager();
        Assert.NotNull(manager);
        return manager.Transform;
    }

    /// <summary>
    /// Looks at the root objects only, not at their children, and returns null when none has the
    /// manager; the caller asserts on that.
    /// </summary>
    private static BattleManagerBehaviour FindManager()
    {
        foreach (var root in SceneManager.GetActiveScene().RootObjects)
            if (root.GetComponent<BattleManagerBehaviour>() is { } m) return m;
        return null;
    }

    [Fact]
    public void The_battle_scene_has_the_rig_and_five_stages_of_scenery_along_the_walk()
    {
        var manager = LoadBattleScene();

        var fixedPoint = manager.Find("FixedPoint");
        var camera = fixedPoint.Find("Main Camera").GetComponent<Camera>();
        // The rig's camera must also be the one that Camera.Main yields, since code may reach it
        // either way.
        Assert.Same(camera, Camera.Main);
        Assert.Equal(BattleConst.CameraOffset, camera.Transform.LocalPosition);
        Assert.NotNull(fixedPoint.Find("Cube"));
        // The manager brings the shipped character into the rig when the scene loads.
        var lead = manager.GetComponent<BattleManagerBehaviour>()._roleBehaviour;
        Assert.Same(fixedPoint, lead.Transform.Parent);
        Assert.Equal(new Vector3(0.8f), lead.Transform.LocalScale);
        var floor = fixedPoint.Find("Floor");
        Assert.Equal((int)BattleLayer.BattleFloor, floor.GameObject.Layer);
        Assert.False(floor.GetComponent<BoxCollider>().IsTrigger);
        // Ambient light that differs from the engine's default shows that the scene brought its
        // own.
        Assert.NotEqual(RenderWorld.DefaultAmbientLight, Rendering().AmbientLight);
        Assert.Contains(Rendering().Lights, l => l.Type == LightType.Directional);

        for (var k = 0; k < 5; k++)
        {
            var map = manager.Find($"Map_{k + 1}");
            // Stages are 30 apart along Z, so Map_1 to Map_5 stand at 0, 30, 60, 90 and 120.
            Assert.Equal(new Vector3(0, 0, 30 * k), map.Position);
            var tree = map.Find("Tree_003");
            Assert.Same(map, tree?.Parent);

            // The tree-jump perch has something to crouch on just below it.
            var perch = tree.Position + new Vector3(-2f, 4.1f, -4.8f);
            // The ray starts 1 above the perch and is 1.6 long, so it accepts a surface down to
            // 0.6 below the perch.
            Assert.True(Physics.Raycast(perch + Vector3.UnitY, -Vector3.UnitY, out var seat, 1.6f), $"nothing to stand on at the perch of stage {k + 1}");
            // The seat must belong to this stage's tree; other scenery that happens to be in the
            // way doesn't count.
            Assert.True(seat.Transform.IsChildOf(tree));

            // Ground under the stage, and a shot at the screen centre from the stage's camera meets the scenery.
            var stage = new Vector3(0, 0, 30 * k);
            // The mask admits the ground layer alone, so props above the ground can't be hit in
            // its place. From 10 up, the ray reaches down to -10.
            Assert.True(Physics.Raycast(stage + new Vector3(0, 10, 0), -Vector3.UnitY, out var ground, 20f, 1 << (int)BattleLayer.BattleGround));
            Assert.Equal(0f, ground.Point.Y, 2);
            var eye = stage + BattleConst.CameraOffset;
            Assert.True(Physics.Raycast(eye, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(15, 0, 0)), out _, 200f));
        }
        // Together with the loop this fixes the count at five.
        Assert.Null(manager.Find("Map_6"));
    }

    [Fact]
    public void Every_scenery_collider_sits_on_a_battle_layer_and_foliage_shakes_where_it_is_hit()
    {
        var manager = LoadBattleScene();
        var layers = new[] { BattleLayer.BattleBackground, BattleLayer.BattleGround, BattleLayer.BattleGrass, BattleLayer.BattleFloor }.Select(l => (int)l).ToArray();

        // The player's character, which the manager brings into the rig, is a role and no scenery.
        var lead = manager.GetComponent<BattleManagerBehaviour>()._roleBehaviour.Transform;
        // Inactive objects are included, so scenery that is hidden at load must follow the layer
        // rule too.
        var colliders = manager.GameObject.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => !c.Transform.IsChildOf(lead)).ToArray();

        Assert.All(colliders, c => Assert.Contains(c.GameObject.Layer, layers));
        var foliage = colliders.Where(c => c.GameObject.Layer == (int)BattleLayer.BattleGrass).ToList();
        // A minimum count keeps the foliage check below from passing on an empty list.
        Assert.True(foliage.Count >= 5, $"{foliage.Count} foliage colliders");
        Assert.All(foliage, c => AssertStates(c.GetComponent<Animator>(), "hit"));
    }

    private RenderWorld Rendering() => _host.World.Rendering;
}
