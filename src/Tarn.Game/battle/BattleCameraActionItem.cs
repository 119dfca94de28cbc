using System.Numerics;
using Tarn.UI;

namespace TarnGame;

/// <summary>One camera action: what it animates, from where to where, when and how long, and its running state.</summary>
public sealed class BattleCameraActionItem
{
    /// <summary>Start; x, y, z form a vector, x alone is a field of view.</summary>
    public TweenValue startValue;
    public TweenValue endValue;
    /// <summary>Not read by the camera's action player.</summary>
    public BattlePositionType relativeType;
    /// <summary>Seconds before the action starts.</summary>
    public float delay;
    public float duration;
    public BattleCameraActionType actionType;
    public EaseType easeType;
    public string uuid;
    /// <summary>Eased fraction 0 to 1 of the running action.</summary>
    public float progress;
    public TweenValue curValue;
    /// <summary>The running tween, or null.</summary>
    public Tweener tweener;
    public float amplitude;
    /// <summary>Current shake displacement.</summary>
    public Vector3 offset;
    /// <summary>Shake displacement applied last.</summary>
    public Vector3 lastOffset;
    /// <summary>Not read by the camera's action player.</summary>
    public bool bFocusForAround;

    public BattleCameraActionItem()
    {
        startValue = new TweenValue();
        endValue = new TweenValue();
        curValue = new TweenValue();
    }

    public void InitUUId() => uuid = Guid.NewGuid().ToString();
}
