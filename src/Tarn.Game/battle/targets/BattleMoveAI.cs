using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

/// <summary>
/// Runs the target from point to point of a path (offsets from its spawn position), pausing at each point;
/// a hit freezes it for a second, after which the interrupted phase goes on where it stopped.
/// </summary>
public class BattleMoveAI : BattleAI
{
    private const int Standing = 1;
    private const int Running = 2;
    private const int Hitted = 3;
    private const float HitReactionTime = 1f;
    // Legs shorter than one scene unit are not run: the target is set on the point at once.
    private const float ShortestLeg = 1f;
    private static readonly Quaternion s_facingCamera = EulerMath.FromEuler(0f, -180f, 0f);

    internal readonly List<Vector3> _moveVecList;
    internal readonly float _spaceTime;
    internal readonly float _runTime;
    internal readonly EaseType _easeType;
    internal int _moveIndex;
    internal BattleRoleBehaviour _roleBehaviour;
    internal int _state;
    internal float _remainTime;
    internal int _oldState;
    internal float _oldRemainTime;
    internal Vector3 _startPos;
    internal Vector3 _endPos;
    internal Vector3 _delta;
    internal Vector3 _centerPos;

    public BattleMoveAI(MoveAIData data)
    {
        _moveVecList = data.moveList == null ? new List<Vector3>() : new List<Vector3>(data.moveList);
        _spaceTime = data.spaceTime;
        _runTime = data.runTime;
        _easeType = (EaseType)data.easeType;
    }

    public override void StartWithTarget(GameObject target)
    {
        base.StartWithTarget(target);
        _roleBehaviour = target.GetComponent<BattleRoleBehaviour>();
        _centerPos = GetSpawnPosition();
        _state = Standing;
        _moveIndex = 0;
    }

    public override void Reset()
    {
        base.Reset();
        // The remaining time still holds the pause after the last point, so later passes begin with it.
        _state = Standing;
        _moveIndex = 0;
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        _remainTime -= dt;
        if (_remainTime <= 0f)
        {
            switch (_state)
            {
                case Standing: StartMove(); break;
                case Running: EndMove(); break;
                case Hitted: EndHitted(); break;
            }
        }
        else if (_state == Running)
        {
            var eased = EaseEvaluator.Evaluate(_easeType, _runTime - _remainTime, _runTime);
            _target.Transform.LocalPosition = _startPos + _delta * eased;
        }
        if (_moveIndex >= _moveVecList.Count) _isDone = true;
    }

    public void StartMove()
    {
        if (_moveIndex >= _moveVecList.Count) return;
        _startPos = _target.Transform.LocalPosition;
        _endPos = _moveVecList[_moveIndex] + _centerPos;
        _delta = _endPos - _startPos;
        if (_delta.Length() < ShortestLeg)
        {
            EndMove();
            return;
        }
        SetRotation(_roleBehaviour, LegRotation());
        PlayAni(_roleBehaviour, "run", false);
        _state = Running;
        _remainTime = _runTime;
    }

    public void EndMove()
    {
        _target.Transform.LocalPosition = _moveVecList[_moveIndex] + _centerPos;
        SetRotation(_roleBehaviour, s_facingCamera);
        PlayAni(_roleBehaviour, "stand", false);
        _state = Standing;
        _moveIndex++;
        _remainTime = _spaceTime;
    }

    public override void ToBeHitted()
    {
        base.ToBeHitted();
        // A hit during the reaction restarts it but keeps what the first hit interrupted.
        if (_state != Hitted)
        {
            _oldState = _state;
            _oldRemainTime = _remainTime;
        }
        _state = Hitted;
        _remainTime = HitReactionTime;
        PlayAni(_roleBehaviour, "hit", true);
        SetRotation(_roleBehaviour, s_facingCamera);
    }

    public void EndHitted()
    {
        _state = _oldState;
        _remainTime = _oldRemainTime;
        if (_state == Running)
        {
            PlayAni(_roleBehaviour, "run", false);
            SetRotation(_roleBehaviour, LegRotation());
        }
        else
        {
            PlayAni(_roleBehaviour, "stand", false);
        }
    }

    /// <summary>Facing along the leg, upright against the parent's up.</summary>
    private Quaternion LegRotation()
    {
        var parent = _target.Transform.Parent;
        return EulerMath.LookRotation(_delta, parent == null ? Vector3.UnitY : parent.Up);
    }
}
