namespace TarnGame;

/// <summary>Waits a fixed time of battle time, again on every pass.</summary>
public class BattleDelayAI : BattleAI
{
    internal readonly float _delay;

    public BattleDelayAI(DelayAIData data) => _delay = data.delay;

    public override void Step(float dt)
    {
        base.Step(dt);
        if (_elapsed >= _delay) _isDone = true;
    }
}
