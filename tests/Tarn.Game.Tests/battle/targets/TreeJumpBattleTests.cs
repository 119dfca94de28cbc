/*
 * Follows a figure's tree jump from the ground to the perch and back, at 16 frames per second. The
 * jump test spawns a role with a single JumpTree step, works out the expected perch from the
 * scene's own tree, and compares head display and trail with the step's _state after every frame.
 * A separate test checks the manager's tree lookup by itself.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>The tree jump of a shipped figure in the shipped battle scene, finding its tree through the manager.</summary>
[Collection(ShippedTargetsCollection.Name)]
public sealed class TreeJumpBattleTests : IDisposable
{
    private static readonly Vector3 s_perchOffset = new(-2f, 4.1f, -4.8f);

    private readonly TargetBattle _battle;

    public TreeJumpBattleTests(ShippedContent shipped) => _battle = new TargetBattle(shipped, 1.0 / 16.0);

    public void Dispose() => _battle.Host.Dispose();

    [Fact]
    public void The_manager_finds_the_jump_tree_of_every_stage_in_stage_order()
    {
        var trees = _battle.Manager.GetAllObjectsInMap("Tree_003");

        Assert.Equal(new[] { "Map_1", "Map_2", "Map_3", "Map_4", "Map_5" }, trees.Select(t => t.Parent.Name));
        Assert.All(trees, t => Assert.Equal("Tree_003", t.Name));
    }

    [Theory]
    [InlineData(2f, 8f, "Map_1")]
    [InlineData(-3f, 36f, "Map_2")]
    [InlineData(1f, 65f, "Map_3")]
    public void A_figure_jumps_to_the_perch_of_the_nearest_tree_with_its_poses_trail_and_hidden_display(float x, float z, string stage)
    {
        var start = new Vector3(x, 0, z);
        var role = _battle.RoleWithStep(start, AIType.JumpTree, """{"jumpTime":1,"treeTime":1}""");
        var tree = _battle.Manager.Transform.Find(stage).Find("Tree_003");
        // The role is a child of FixedPoint, so the perch is converted into that space to be
        // comparable with its LocalPosition.
        var perch = _battle.FixedPoint.InverseTransformPoint(tree.Position + s_perchOffset);
        var display = TargetBattle.Display(role);
        var body = role.Transform.Find("Body");
        var step = (BattleTreeAI)role.GetComponent<BattleAIBehaviour>().GetActiveAI();

        var states = new List<string> { TargetBattle.State(role) };
        var highest = float.MinValue;
        while (!step.IsDone())
        {
            _battle.Host.Step();
            var state = TargetBattle.State(role);
            if (state != states[^1]) states.Add(state);
            highest = MathF.Max(highest, role.Transform.LocalPosition.Y);
            // Looked up again in each frame, because outside a flight the trail object may not
            // exist yet.
            var trail = body.Find("jump_trail");
            // States 1 and 3 are the flights up and down; 2 is the stay on the perch.
            if (step._state is 1 or 3)
            {
                Assert.False(display.ActiveSelf, $"display shown in flight ({state})");
                Assert.True(trail.GameObject.ActiveSelf, "no trail in flight");
            }
            else
            {
                Assert.True(display.ActiveSelf, $"display hidden in state {step._state}");
                Assert.True(trail == null || !trail.GameObject.ActiveSelf, "trail left on");
            }
            if (step._state == 2) Assert.True(Vector3.Distance(perch, role.Transform.LocalPosition) < 1e-4f, $"perched at {role.Transform.LocalPosition}, not {perch}");
            // Bounds both the pose changes and the step's time, so a jump that never finishes
            // fails instead of looping.
            Assert.True(states.Count < 20 && step._elapsed < 10f, "the jump does not end");
        }

        // Jump_2 and Jump_3 occur in both flights; the take-off differs, Jump_1 from the ground
        // and JumpTree from the perch.
        Assert.Equal(new[] { "stand", "Jump_1", "Jump_2", "Jump_3", "croush_idle", "JumpTree", "Jump_2", "Jump_3", "stand" }, states);
        Assert.Equal(start, role.Transform.LocalPosition);
        Assert.True(highest > perch.Y, "the arc rises above the perch");
        var trailObject = body.Find("jump_trail");
        Assert.NotEmpty(trailObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        // Two flights have passed by now, and they must not pile up trail objects.
        Assert.Single(body.Children, c => c.Name == "jump_trail");
    }
}
