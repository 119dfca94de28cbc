using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

/// <summary>
/// The walk between stages: the player's character runs ahead past the camera, the camera swings in behind
/// it and follows it along the way points, then rises to the character's head. Also places camera and
/// character at every wave start and drags registered scenery along with the camera. Runs on game time.
/// </summary>
public class BattlePassLevelBehaviour : Behaviour
{
    internal const int StepRunAhead = 0;
    internal const int StepFollow = 1;
    internal const int StepRise = 2;
    internal const int StepIdle = 3;

    internal readonly List<Vector3> _targetPointList = new();
    internal int _targetIndex = -1;
    internal float _runSpeed;
    internal BattleRoleBehaviour _roleBehaviour;
    internal Transform _cameraTrans;
    internal float _elapsed;
    internal float _duration;
    internal Vector3 _startPos;
    internal Vector3 _targetPos;
    internal Action _passDone;
    internal readonly Dictionary<Transform, Vector3> _togetherMoveDic = new();
    internal int _step = StepIdle;

    public void Init(BattleRoleBehaviour roleBehaviour, Transform cameraTrans, float speed, Action passDone)
    {
        _roleBehaviour = roleBehaviour;
        _cameraTrans = cameraTrans;
        _runSpeed = speed;
        _passDone = passDone;
        if (_roleBehaviour != null) RoleTrans.LocalPosition = _cameraTrans.LocalPosition - BattleConst.CameraFrontOffset;
    }

    /// <summary>Keeps <paramref name="trans"/> at its present offset from the camera; the first registration counts.</summary>
    public void AddMoveTogether(Transform trans)
    {
        if (trans == null || _togetherMoveDic.ContainsKey(trans)) return;
        _togetherMoveDic.Add(trans, trans.Position - _cameraTrans.Position);
    }

    public void UpdateCameraPosition(Vector3 position)
    {
        _cameraTrans.LocalPosition = position;
        if (_roleBehaviour != null) RoleTrans.LocalPosition = position - BattleConst.CameraFrontOffset;
        UpdateTogetherMove();
    }

    public void StartPass(List<Vector3> targetPointList)
    {
        if (_roleBehaviour == null) return;
        _targetPointList.Clear();
        if (targetPointList != null) _targetPointList.AddRange(targetPointList);
        PlayRoleAni("run");
        _targetIndex = 0;
        _step = StepRunAhead;
        _startPos = RoleTrans.LocalPosition;
        _targetPos = _cameraTrans.LocalPosition - BattleConst.CameraBackOffset;
        UpdateTime();
    }

    /// <summary>Stops where the walk stands; no completion is reported.</summary>
    public void StopPassLevel() => _step = StepIdle;

    public void UpdateTime()
    {
        _elapsed = 0f;
        _duration = Vector3.Distance(_targetPos, _startPos) / _runSpeed;
    }

    public void UpdateTogetherMove()
    {
        var cameraPos = _cameraTrans.Position;
        foreach (var (trans, offset) in _togetherMoveDic) trans.Position = cameraPos + offset;
    }

    protected override void Update()
    {
        if (_step == StepIdle) return;
        _elapsed += Time.DeltaTime;
        // A movement of length 0 ends in its first frame; otherwise in the first frame past its duration.
        var ended = _duration <= 0f || _elapsed > _duration;
        var a = ended ? 1f : _elapsed / _duration;
        switch (_step)
        {
            case StepRunAhead:
                RoleTrans.LocalPosition = Vector3.Lerp(_startPos, _targetPos, a);
                if (!ended) return;
                _targetIndex = 0;
                NextLeg();
                break;
            case StepFollow:
                RoleTrans.LocalPosition = Vector3.Lerp(_startPos, _targetPos, a);
                _cameraTrans.LocalPosition = RoleTrans.LocalPosition + BattleConst.CameraBackOffset;
                UpdateTogetherMove();
                if (!ended) return;
                _targetIndex++;
                NextLeg();
                break;
            case StepRise:
                _cameraTrans.LocalPosition = Vector3.Lerp(_startPos, _targetPos, a);
                UpdateTogetherMove();
                if (!ended) return;
                // Idle before the report, so a walk started from the completion is not cancelled.
                _step = StepIdle;
                _passDone?.Invoke();
                break;
        }
    }

    /// <summary>Runs to the way point at <see cref="_targetIndex"/>, or, with none left, lifts the camera to the character.</summary>
    private void NextLeg()
    {
        if (_targetIndex < _targetPointList.Count)
        {
            _startPos = _targetPos;
            _targetPos = _targetPointList[_targetIndex];
            _step = StepFollow;
        }
        else
        {
            PlayRoleAni("stand");
            var rolePos = RoleTrans.LocalPosition;
            _startPos = rolePos + BattleConst.CameraBackOffset;
            _targetPos = rolePos + BattleConst.CameraFrontOffset;
            _step = StepRise;
        }
        UpdateTime();
    }

    private Transform RoleTrans => _roleBehaviour.Transform;

    /// <summary>The character's animation; overridable so the walk can run without a full role behind it.</summary>
    protected virtual void PlayRoleAni(string aniName) => _roleBehaviour.PlayAni(aniName, false);
}
