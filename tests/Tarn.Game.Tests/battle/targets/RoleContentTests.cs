/*
 * Guards the contract between the shipped battle content and the code that looks things up in it
 * by name. The fixture builds the content once, and each test boots its own host from it, loads
 * prefabs by path and steps frames. One test checks each figure's parts, layers and colliders,
 * then plays its animation states and measures the meshes in every frame. The other checks the
 * head display's child names and samples its damage animation at set times.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Game.Tests.ui;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>The repository's content, built once by the real builder, for the tests of the shipped role figures.</summary>
public sealed class ShippedContent : IDisposable
{
    /// <summary>
    /// Built once for the tests that share the fixture; each of them calls Boot on it for a host of
    /// its own.
    /// </summary>
    public UiTestContent Content { get; } = new UiTestContent().Repository("");

    public void Dispose() => Content.Dispose();
}

/// <summary>The shipped role figures and their head display hold what the role code reaches for, and look right in every state.</summary>
public sealed class RoleContentTests : IClassFixture<ShippedContent>, IDisposable
{
    private static readonly string[] s_states =
    {
        "stand", "run", "hit", "die", "die_com", "croush_idle", "croush_L", "croush_R",
        "Jump_1", "Jump_2", "Jump_3", "JumpTree", "JumpL", "JumpR",
    };

    private readonly EngineHost _host;

    public RoleContentTests(ShippedContent shipped) => _host = shipped.Content.Boot();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Roles => new() { "Battle/Role/Soldier", "Battle/Role/Guard", "Battle/Role/Raider", "Battle/Role/Lead" };

    /// <summary>Lowest and highest point of the figure's meshes, in the root's space.</summary>
    private static (float low, float high) Extent(GameObject role, List<MeshFilter> filters)
    {
        role.GetComponentsInChildren(filters);
        Matrix4x4.Invert(role.Transform.LocalToWorldMatrix, out var toRoot);
        // Start values beyond any real height, so that the first vertex replaces both. With no
        // meshes they would stay and the height checks would fail.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var f in filters)
        {
            // System.Numerics multiplies row vectors from the left, so the order reads mesh to
            // world, then world to root. Measuring in the root's space makes the heights
            // independent of where the role stands.
            var m = f.Transform.LocalToWorldMatrix * toRoot;
            foreach (var v in f.Mesh.Vertices)
            {
                var y = Vector3.Transform(v, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Theory]
    [MemberData(nameof(Roles))]
    public void A_role_has_its_head_body_and_hit_colliders_and_every_state_keeps_it_whole_and_above_the_ground(string path)
    {
        var role = ResourceLoad.LoadPrefab(path);
        Assert.NotNull(role);
        var root = role.Transform;

        Assert.Equal((int)BattleLayer.BattleRole, role.Layer);
        var head = root.Find("Head");
        Assert.NotNull(head);
        Assert.Equal((int)BattleLayer.BattleRole, head.GameObject.Layer);
        Assert.NotNull(head.GetComponent<Collider>());
        var body = root.Find("Body");
        Assert.NotNull(body);
        Assert.Null(body.GetComponentInChildren<Collider>());
        // Only direct children of the root are counted. The head is one of them, so three means
        // the head and two more; Body itself has no collider anywhere below it.
        var hitColliders = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(c => c.GetComponent<Collider>() != null).ToList();
        Assert.True(hitColliders.Count >= 3, "the head and at least two body colliders");
        Assert.All(hitColliders, c => Assert.Equal((int)BattleLayer.BattleRole, c.GameObject.Layer));
        var animator = role.GetComponent<Animator>();
        Assert.All(s_states, s => Assert.True(animator.HasState(s), $"no state \"{s}\""));

        var filters = new List<MeshFilter>();
        var (low, high) = Extent(role, filters);
        Assert.True(MathF.Abs(low) < 0.01f, $"feet at {low}, not on the ground");
        Assert.InRange(high, 1.7f, 1.95f);

        // Only the hips move; every other bone keeps its place on its parent, so no limb comes off.
        var joints = body.GetComponentsInChildren<Transform>().Where(t => t.Name != "Hips" && t != body).Select(t => (t, t.LocalPosition)).ToList();
        foreach (var state in s_states)
        {
            // Starts the state at its beginning, so what the previous state left behind does not
            // shorten or shift the run.
            animator.Play(state, 0, 0f);
            var length = animator.GetCurrentAnimatorStateInfo(0).Length;
            // Runs 0.1 s past the end of the state, so that the pose after its last key is
            // measured as well.
            for (var t = 0f; t <= length + 0.1f; t += (float)_host.FrameDelta)
            {
                _host.Step();
                (low, high) = Extent(role, filters);
                // Up to 3 cm below the ground is tolerated while moving, against 1 cm for the feet
                // in the first pose.
                Assert.True(low > -0.03f, $"{state} at {t:0.00} s goes {-low:0.000} into the ground");
                Assert.All(joints, j => Assert.True(Vector3.Distance(j.LocalPosition, j.t.LocalPosition) < 1e-4f, $"{state} moves {j.t.Name}"));
            }
            // high still holds the value of the last frame here, so this judges the final pose and
            // not the fall.
            if (state is "die" or "die_com") Assert.True(high < 0.6f, $"{state} ends {high:0.00} high, not lying on the ground");
        }
    }

    [Fact]
    public void The_head_display_shows_the_health_bar_and_two_damage_numbers_that_fly_up_and_fade()
    {
        ExUIPackage.LoadPackage("Battle");
        var display = ResourceLoad.LoadPrefab("Battle/UI/Com_RoleHead");
        Assert.NotNull(display);
        var ui = display.GetComponent<UiWorldPanel>().Ui;
        Assert.NotNull(ui);

        Assert.IsAssignableFrom<UiProgressBar>(ui.GetChild("Pro_Hp"));
        foreach (var name in new[] { "Com_DamageFont1", "Com_DamageFont2" })
        {
            var font = Assert.IsAssignableFrom<UiComponent>(ui.GetChild(name));
            var text = Assert.IsAssignableFrom<UiTextField>(font.GetChild("Txt_Damage"));
            var fly = font.GetTransition("Ani_Fly1");
            Assert.NotNull(fly);
            // Taken before playing, as the reference for the rise. Y grows downwards in this UI,
            // so a number that flies up has a smaller Y than this.
            var start = text.Y;

            fly.Play();
            _host.RunSeconds(0.3);
            Assert.True(text.Y < start - 40, $"{name}: the number rose from {start} only to {text.Y}");
            Assert.True(text.Alpha > 0.9f, $"{name}: faded too early");
            // Brings the total to 1.3 s, by which time the transition must have ended by itself
            // with the number invisible.
            _host.RunSeconds(1.0);
            Assert.False(fly.Playing);
            Assert.True(text.Alpha < 0.01f, $"{name}: still shown at alpha {text.Alpha}");
        }
    }
}
