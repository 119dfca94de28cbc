using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

/// <summary>Plays camera actions on its camera, all of a list at once, each as a tween on game time.</summary>
public sealed class BattleCameraBehaviour : Behaviour
{
    private Camera _camera;
    private List<BattleCameraActionItem> _actionList;
    // Made once: the tweens report back through these, with their item as the target.
    private readonly TweenCallback _onTweenUpdate;
    private readonly TweenCallback _onTweenComplete;

    public BattleCameraBehaviour()
    {
        _onTweenUpdate = OnTweenUpdate;
        _onTweenComplete = OnTweenComplete;
    }

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>Stops the current actions where they are and starts every item of <paramref name="actionList"/>.</summary>
    public void PlayAction(List<BattleCameraActionItem> actionList, Transform targetTrans)
    {
        StopAction(false);
        _actionList = actionList;
        if (actionList == null) return;
        foreach (var item in actionList)
        {
            var tweener = item.actionType switch
            {
                BattleCameraActionType.Position or BattleCameraActionType.Angles => Tween.To(item.startValue.Vec3, item.endValue.Vec3, item.duration),
                BattleCameraActionType.Scale => Tween.To(Vector3.Zero, item.endValue.Vec3, item.duration),
                BattleCameraActionType.Field => Tween.To(item.startValue.X, item.endValue.X, item.duration),
                _ => Tween.Shake(Vector3.Zero, item.amplitude, item.duration),
            };
            if (item.actionType != BattleCameraActionType.Shake) tweener.SetEase(item.easeType);
            item.tweener = tweener.SetDelay(item.delay).SetTimeScale(1f).SetTarget(item)
                .OnUpdate(_onTweenUpdate).OnComplete(_onTweenComplete);
        }
    }

    /// <summary>Stops the running actions; with <paramref name="isComplete"/> each first jumps to its end.</summary>
    public void StopAction(bool isComplete)
    {
        if (_actionList == null) return;
        foreach (var item in _actionList)
        {
            if (item.tweener == null) continue;
            item.tweener.Kill(isComplete);
            item.tweener = null;
            if (item.actionType == BattleCameraActionType.Shake)
            {
                // Takes back what the shake still displaces.
                item.offset = Vector3.Zero;
                Apply(item);
            }
        }
    }

    private void OnTweenUpdate(Tweener tweener)
    {
        var item = (BattleCameraActionItem)tweener.Target;
        item.progress = tweener.NormalizedTime;
        item.curValue = tweener.Value;
        if (item.actionType == BattleCameraActionType.Shake) item.offset = tweener.DeltaValue.Vec3;
        Apply(item);
    }

    private void OnTweenComplete(Tweener tweener) => ((BattleCameraActionItem)tweener.Target).tweener = null;

    private void Apply(BattleCameraActionItem item)
    {
        switch (item.actionType)
        {
            case BattleCameraActionType.Position:
                Transform.Position = item.curValue.Vec3;
                break;
            case BattleCameraActionType.Angles:
                // Between the two rotations, so the camera turns the shorter way.
                Transform.Rotation = Quaternion.Slerp(EulerMath.FromEuler(item.startValue.Vec3), EulerMath.FromEuler(item.endValue.Vec3), item.progress);
                break;
            case BattleCameraActionType.Field:
                _camera.FieldOfView = item.curValue.X;
                break;
            case BattleCameraActionType.Shake:
                Transform.Position += item.offset - item.lastOffset;
                item.lastOffset = item.offset;
                break;
        }
    }
}
