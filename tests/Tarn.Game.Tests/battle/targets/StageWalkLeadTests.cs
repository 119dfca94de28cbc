/*
 * Walks the lead 30 units along z to check its animation, its end position, the camera and the
 * event sent to the scripts. StartPass sets the walk going, and the loop steps the host until
 * _step returns to StepIdle, recording a state only when it changes. The battle runs at
 * TargetBattle's default of 60 frames per second.
 */
using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>The walk to the next stage with the shipped character and the manager's report.</summary>
[Collection(ShippedTargetsCollection.Name)]
public sealed class StageWalkLeadTests : IDisposable
{
    private readonly TargetBattle _battle;

    public StageWalkLeadTests(ShippedContent shipped) => _battle = new TargetBattle(shipped);

    public void Dispose() => _battle.Host.Dispose();

    [Fact]
    public void The_character_runs_the_whole_walk_stands_at_its_end_and_the_scripts_hear_of_it_once()
    {
        var lead = _battle.Lead;
        var camera = _battle.Manager._mainCamera.Transform;
        var goal = lead.Transform.LocalPosition + new Vector3(0, 0, 30);
        _battle.Pass.StartPass(new List<Vector3> { goal });

        var states = new List<string>();
        var frames = 0;
        while (_battle.Pass._step != BattlePassLevelBehaviour.StepIdle)
        {
            _battle.Host.Step();
            var state = TargetBattle.State(lead);
            if (states.Count == 0 || states[^1] != state) states.Add(state);
            // 600 frames at 1/60 s are 10 s, a limit that turns an endless walk into a failure.
            Assert.True(++frames < 600, "the walk does not end");
            if (_battle.Pass._step < BattlePassLevelBehaviour.StepRise) Assert.Equal("run", state);
        }

        Assert.Equal(new[] { "run", "stand" }, states);
        Assert.Equal(goal, lead.Transform.LocalPosition);
        Assert.True(Vector3.Distance(goal + BattleConst.CameraFrontOffset, camera.LocalPosition) < 1e-4f, $"camera at {camera.LocalPosition}");
        // Events are read two seconds after the walk ended, so a late repeat would show up as a
        // second entry.
        _battle.Host.RunSeconds(2);
        Assert.Equal(new[] { "BattlePassLevelEventName" }, _battle.Events());
    }
}
