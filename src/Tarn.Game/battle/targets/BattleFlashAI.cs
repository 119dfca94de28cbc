using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

/// <summary>Makes the target vanish and reappear at the next point of a list, with optional effects at both places.</summary>
public class BattleFlashAI : BattleAI
{
    private const int Starting = 0;
    private const int Visible = 1;
    private const int Hidden = 2;
    // Far out of sight and out of reach of shots while hidden.
    private static readonly Vector3 s_hiddenPosition = new(10000f, 10000f, 10000f);

    internal readonly List<Vector3> _flashVecList;
    internal readonly float _spaceTime;
    internal readonly float _runTime;
    internal readonly string _hideEffect;
    internal readonly string _showEffect;
    internal int _flashIndex;
    internal int _state;
    internal float _remainTime;
    internal Vector3 _centerPos;

    public BattleFlashAI(FlashAIData data)
    {
        _flashVecList = data.flashVecList == null ? new List<Vector3>() : new List<Vector3>(data.flashVecList);
        _spaceTime = data.spaceTime;
        _runTime = data.runTime;
        _hideEffect = data.hideEffect;
        _showEffect = data.showEffect;
    }

    public override void StartWithTarget(GameObject target)
    {
        base.StartWithTarget(target);
        _centerPos = GetSpawnPosition();
        _flashIndex = 0;
        _state = Starting;
    }

    public override void Reset()
    {
        base.Reset();
        // The remaining time still holds the pause after the last appearance, which runs out first next pass.
        _flashIndex = 0;
        _state = Starting;
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        _remainTime -= dt;
        if (_remainTime <= 0f)
        {
            switch (_state)
            {
                case Starting:
                    _state = Visible;
                    _remainTime = _spaceTime;
                    break;
                case Visible:
                    StartFlash();
                    _state = Hidden;
                    _remainTime = _runTime;
                    break;
                case Hidden:
                    EndFlash();
                    _state = Visible;
                    _remainTime = _spaceTime;
                    break;
            }
        }
        if (_flashIndex >= _flashVecList.Count) _isDone = true;
    }

    public void StartFlash()
    {
        // The effect shares the target's parent, so the target's local position is its place there.
        SpawnEffect(_hideEffect, _target.Transform.LocalPosition);
        _target.Transform.LocalPosition = s_hiddenPosition;
    }

    public void EndFlash()
    {
        var position = _flashVecList[_flashIndex] + _centerPos;
        _target.Transform.LocalPosition = position;
        SpawnEffect(_showEffect, position);
        _flashIndex++;
    }
}
