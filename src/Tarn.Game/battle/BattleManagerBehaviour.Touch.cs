using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

/// <summary>Touches to the aim manager while a stage runs and aiming is allowed.</summary>
public partial class BattleManagerBehaviour
{
    /// <summary>The battle view's touch area: only touches that begin on it (or off the UI) aim.</summary>
    public const string TouchPanelName = "Panel_Touch";

    protected override void Update()
    {
        if (!_bStartBattle || !_bCanAim) return;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            DealTouchEvent(touch.FingerId, touch.Position, touch.Phase);
        }
        CallEvent(BattleUpdate);
    }

    protected override void FixedUpdate()
    {
        if (_bStartBattle && _bCanAim) _aimMgr.UpdateAiming(Time.DeltaTime);
    }

    protected override void LateUpdate() => _aimMgr?.FollowView();

    /// <summary>
    /// A touch that begins on a UI element other than the touch panel never reaches the aim manager, so the
    /// aim manager ignores its later moves and its end as well.
    /// </summary>
    public void DealTouchEvent(int fingerId, Vector2 pointPosition, TouchPhase phase)
    {
        if (phase == TouchPhase.Began)
        {
            // Off the UI nothing lies under the touch; on it, only the touch panel lets it through.
            var under = UiRoot.Current?.ObjectUnderPoint(pointPosition);
            if (under != null && under.Name != TouchPanelName) return;
            CallEvent(BattleTouchBegin);
        }
        _aimMgr.DealTouchEvent(fingerId, pointPosition, phase);
    }
}
