using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// Jumps the target in an arc up to a perch beside the nearest scenery tree, crouches there, and jumps back
/// down to the spot it started from.
/// </summary>
public class BattleTreeAI : BattleAI
{
    private const int Ready = 0;
    private const int JumpingUp = 1;
    private const int Perched = 2;
    private const int JumpingDown = 3;
    private const int Landed = 4;

    private const string TreeName = "Tree_003";
    private const string TrailName = "jump_trail";
    private const string TrailEffect = "Battle/Effect/ghost";
    private const string LandingEffect = "Battle/Effect/Jumpsmoke";
    // Farther trees than this are never chosen.
    private const float TreeSearchDistance = 99999f;
    private static readonly Vector3 s_perchOffset = new(-2f, 4.1f, -4.8f);
    // The arc's control point sits at this local height whatever the heights of its ends.
    private const float ArcControlHeight = 10f;
    // The take-off pose is held this long before the flight begins.
    private const float TakeOffHold = 0.1f;
    private const float FlyMark = 0.4f;
    private const float LandingLead = 0.2f;

    internal BattleRoleBehaviour _roleBehaviour;
    internal readonly float _jumpTime;
    internal readonly float _treeTime;
    internal float _delayTime;
    internal Vector3 _endPos;
    internal Vector3 _startPos;
    internal int _state;
    internal float _duration;
    internal float _passTime;
    internal Vector3 _bezierPos1;
    internal Vector3 _controlPos;
    internal Vector3 _bezierPos2;

    public BattleTreeAI(TreeAIData data)
    {
        _jumpTime = data.jumpTime;
        _treeTime = data.treeTime;
    }

    public override void StartWithTarget(GameObject target)
    {
        base.StartWithTarget(target);
        _roleBehaviour = target.GetComponent<BattleRoleBehaviour>();
        _startPos = target.Transform.LocalPosition;
        if (_roleBehaviour == null) return;
        var battleMgr = _roleBehaviour.BattleMgr;
        if (battleMgr != null) SetPerchByNearestTree(battleMgr.GetAllObjectsInMap(TreeName));
    }

    /// <summary>
    /// Puts the perch beside the tree nearest to the target (the first found on equal distances); without a
    /// tree in reach the perch stays where it is. The perch is kept local to the target's parent.
    /// </summary>
    internal void SetPerchByNearestTree(IReadOnlyList<Transform> trees)
    {
        if (trees == null) return;
        var from = _target.Transform.Position;
        var best = TreeSearchDistance;
        Transform nearest = null;
        for (var i = 0; i < trees.Count; i++)
        {
            var distance = Vector3.Distance(trees[i].Position, from);
            if (distance >= best) continue;
            best = distance;
            nearest = trees[i];
        }
        if (nearest == null) return;
        var perch = nearest.Position + s_perchOffset;
        var parent = _target.Transform.Parent;
        _endPos = parent == null ? perch : parent.InverseTransformPoint(perch);
    }

    public override void Reset()
    {
        base.Reset();
        _duration = 0f;
        _passTime = 0f;
        _state = Ready;
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        if (_delayTime > 0f)
        {
            // The phase clock stands still during the take-off hold.
            _delayTime -= dt;
            return;
        }
        var oldPassTime = _passTime;
        _passTime += dt;
        if (_duration < _passTime)
        {
            switch (_state)
            {
                case Ready: StartJumpToTree(); break;
                case JumpingUp: EndJumpToTree(); break;
                case Perched: StartJumpToGround(); break;
                case JumpingDown: EndJumpToGround(); break;
                default: _isDone = true; break;
            }
            return;
        }
        if (_state != JumpingUp && _state != JumpingDown) return;
        var t = _duration > 0f ? _passTime / _duration : 1f;
        _target.Transform.LocalPosition = CalculateCubicBezierPoint(t, _bezierPos1, _controlPos, _bezierPos2);
        if (Reaches(oldPassTime, _passTime, _duration - LandingLead)) PlayAni(_roleBehaviour, "Jump_3", false);
        if (Reaches(oldPassTime, _passTime, FlyMark)) PlayAni(_roleBehaviour, "Jump_2", false);
    }

    // Half-open, so a frame that ends exactly on the mark and the next one that starts there do not both play.
    private static bool Reaches(float oldClock, float newClock, float mark) => oldClock < mark && mark <= newClock;

    public void StartJumpToTree()
    {
        _state = JumpingUp;
        _duration = _jumpTime;
        _passTime = 0f;
        SetUIVisible(_roleBehaviour, false);
        PlayAni(_roleBehaviour, "Jump_1", false);
        SetArc(_startPos, _endPos);
        _delayTime = TakeOffHold;
        SetTrailVisible(true);
    }

    public void EndJumpToTree()
    {
        _state = Perched;
        _duration = _treeTime;
        _passTime = 0f;
        SetUIVisible(_roleBehaviour, true);
        PlayAni(_roleBehaviour, "croush_idle", false);
        _target.Transform.LocalPosition = _endPos;
        PlayEffect(LandingEffect, _endPos);
        SetTrailVisible(false);
    }

    public void StartJumpToGround()
    {
        _state = JumpingDown;
        _duration = _jumpTime;
        _passTime = 0f;
        SetUIVisible(_roleBehaviour, false);
        PlayAni(_roleBehaviour, "JumpTree", false);
        SetArc(_endPos, _startPos);
        _delayTime = TakeOffHold;
        SetTrailVisible(true);
    }

    public void EndJumpToGround()
    {
        // The clock is left past the jump's end, so the landed phase reports done next frame.
        _state = Landed;
        SetUIVisible(_roleBehaviour, true);
        PlayAni(_roleBehaviour, "stand", false);
        _target.Transform.LocalPosition = _startPos;
        PlayEffect(LandingEffect, _startPos);
        SetTrailVisible(false);
    }

    /// <summary>Shows an effect under the target's parent at <paramref name="pos"/>, removed after two seconds.</summary>
    public void PlayEffect(string effectPath, Vector3 pos) => SpawnEffect(effectPath, pos);

    /// <summary>Shows or hides the jump trail under the model's "Body", creating it on first use; a model without "Body" has none.</summary>
    public void SetTrailVisible(bool isVisible)
    {
        var body = _target.Transform.Find("Body");
        if (body == null) return;
        var trail = body.Find(TrailName);
        if (trail == null)
        {
            var effect = ResourceLoad.LoadPrefab(TrailEffect);
            if (effect == null) return;
            effect.Name = TrailName;
            trail = effect.Transform;
            trail.SetParent(body, false);
            trail.LocalPosition = Vector3.Zero;
        }
        trail.GameObject.SetActive(isVisible);
    }

    /// <summary>The quadratic Bézier point at <paramref name="t"/> from p0 to p2 with control point p1.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    private void SetArc(Vector3 from, Vector3 to)
    {
        _bezierPos1 = from;
        _bezierPos2 = to;
        _controlPos = new Vector3((from.X + to.X) * 0.5f, ArcControlHeight, (from.Z + to.Z) * 0.5f);
    }
}
