using Tarn.Engine;

namespace TarnGame;

/// <summary>Stands, crouches, then dodges to one side; the dodge is the animation alone, the target stays put.</summary>
public class BattleDodgeAI : BattleAI
{
    private const int Standing = 0;
    private const int Waiting = 1;
    private const int Crouching = 2;
    private const int Dodged = 3;

    internal readonly float _standTime;
    internal readonly float _dodgeTime;
    internal readonly float _leftRightTime;
    internal readonly DodgeType _dodgeType;
    internal int _state;
    internal float _remainTime;
    internal BattleRoleBehaviour _roleBehaviour;

    public BattleDodgeAI(DodgeAIData data)
    {
        _standTime = data.standTime;
        _dodgeTime = data.dodgeTime;
        _leftRightTime = data.leftRightTime;
        _dodgeType = data.dodgeType;
    }

    public override void StartWithTarget(GameObject target)
    {
        base.StartWithTarget(target);
        _roleBehaviour = target.GetComponent<BattleRoleBehaviour>();
        _state = Standing;
        PlayAni(_roleBehaviour, "stand", false);
    }

    public override void Reset()
    {
        base.Reset();
        // The remaining time is left as the last pass ended it (0 or less), so the next pass begins at once.
        _state = Standing;
        PlayAni(_roleBehaviour, "stand", false);
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        _remainTime -= dt;
        if (_remainTime > 0f) return;
        switch (_state)
        {
            case Standing:
                _state = Waiting;
                _remainTime = _standTime;
                break;
            case Waiting:
                _state = Crouching;
                PlayAni(_roleBehaviour, "croush_idle", false);
                _remainTime = _dodgeTime;
                break;
            case Crouching:
                Dodge();
                _state = Dodged;
                break;
            default:
                _isDone = true;
                break;
        }
    }

    private void Dodge()
    {
        var side = _dodgeType == DodgeType.Random
            ? (Random.Shared.Next(2) == 0 ? DodgeType.Left : DodgeType.Right)
            : _dodgeType;
        switch (side)
        {
            case DodgeType.Left:
                PlayAni(_roleBehaviour, "croush_L", false);
                break;
            case DodgeType.Right:
                PlayAni(_roleBehaviour, "croush_R", false);
                break;
            default:
                // No dodge: the remaining time stays spent, so the step ends next frame.
                return;
        }
        _remainTime = _leftRightTime;
    }
}
