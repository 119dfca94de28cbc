namespace TarnGame;

/// <summary>A step that finishes in its first frame.</summary>
public class BattleStartAI : BattleAI
{
    public override void Step(float dt)
    {
        base.Step(dt);
        _isDone = true;
    }
}
