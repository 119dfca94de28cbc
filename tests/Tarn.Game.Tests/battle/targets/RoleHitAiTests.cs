using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>Hits on a shipped figure reach its running AI step, which decides how the figure reacts.</summary>
[Collection(ShippedTargetsCollection.Name)]
public sealed class RoleHitAiTests : IDisposable
{
    private const float Dt = 1f / 16f;
    private static readonly Vector3 s_spawn = new(0, 0, 10);
    // One leg of 4 units along x in 2 s, linear; then a pause of 1 s at the point.
    private const string Leg = """{"moveList":[{"x":4,"y":0,"z":0}],"spaceTime":1,"runTime":2,"easeType":0}""";

    private readonly TargetBattle _battle;

    public RoleHitAiTests(ShippedContent shipped) => _battle = new TargetBattle(shipped, Dt);

    public void Dispose() => _battle.Host.Dispose();

    private static Vector3 At(BattleRoleBehaviour role) => role.Transform.LocalPosition;

    [Fact]
    public void A_hit_during_a_leg_plays_hit_holds_the_figure_a_second_then_the_leg_goes_on_from_where_it_stopped()
    {
        var role = _battle.RoleWithStep(s_spawn, AIType.Move, Leg);
        // Frame 1 starts the leg; 8 more frames run a quarter of it.
        _battle.Host.RunFrames(9);
        Assert.Equal("run", TargetBattle.State(role));
        Assert.Equal(s_spawn + new Vector3(1, 0, 0), At(role));

        role.OnHitEvent(false, 10);

        Assert.Equal("hit", TargetBattle.State(role));
        for (var frame = 1; frame <= 15; frame++)
        {
            _battle.Host.Step();
            Assert.Equal(s_spawn + new Vector3(1, 0, 0), At(role));
            Assert.Equal("hit", TargetBattle.State(role));
        }
        _battle.Host.Step();
        Assert.Equal("run", TargetBattle.State(role));
        _battle.Host.RunFrames(8);
        Assert.Equal(s_spawn + new Vector3(2, 0, 0), At(role));
        _battle.Host.RunFrames(16);
        Assert.Equal(s_spawn + new Vector3(4, 0, 0), At(role));
        Assert.Equal("stand", TargetBattle.State(role));
        Assert.Equal(90, role.CurHp);
    }

    public static TheoryData<AIType?, string, string> Steps => new()
    {
        // step kind (none: no AI), its data, the state the hit leaves the figure in
        { null, null, "hit" },
        { AIType.Dodge, """{"standTime":3,"dodgeTime":1,"leftRightTime":1,"dodgeType":1}""", "stand" },
        { AIType.Delay, """{"delay":5}""", "stand" },
        { AIType.Flash, """{"flashVecList":[{"x":2,"y":0,"z":0}],"spaceTime":3,"runTime":1}""", "stand" },
        { AIType.JumpTree, """{"jumpTime":1,"treeTime":2}""", "Jump_1" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Only_a_figure_without_a_step_that_reacts_plays_hit(AIType? type, string data, string state)
    {
        var role = type is { } kind ? _battle.RoleWithStep(s_spawn, kind, data) : _battle.Role("Battle/Role/Soldier", s_spawn);
        _battle.Host.RunFrames(4);
        var before = At(role);
        var elapsed = role.GetComponent<BattleAIBehaviour>()?.GetActiveAI()?._elapsed;

        role.OnHitEvent(false, 10);

        Assert.Equal(state, TargetBattle.State(role));
        _battle.Host.Step();
        Assert.Equal(state, TargetBattle.State(role));
        // A step without a hit reaction of its own keeps its clock running.
        if (elapsed is { } e) Assert.Equal(e + Dt, role.GetComponent<BattleAIBehaviour>().GetActiveAI()._elapsed, 5);
        if (type != AIType.JumpTree) Assert.Equal(before, At(role));
    }

    [Fact]
    public void A_fatal_hit_during_a_leg_stops_the_runner_and_the_figure_stays_where_it_fell_even_when_its_entrance_ends_later()
    {
        var role = _battle.RoleWithStep(s_spawn, AIType.Move, Leg, hp: 30);
        _battle.Host.RunFrames(9);
        var fell = At(role);

        role.OnHitEvent(false, 30);

        var runner = role.GetComponent<BattleAIBehaviour>();
        Assert.False(runner._bRun);
        // The entrance's end, one real second after the figure appeared, falls in these frames.
        for (var frame = 0; frame < 30; frame++)
        {
            _battle.Host.Step();
            Assert.Equal(fell, At(role));
        }
        Assert.Equal("die_com", TargetBattle.State(role));
        Assert.False(runner._bRun);
        Assert.Equal(9 * Dt, runner.GetActiveAI()._elapsed, 5);
    }
}
