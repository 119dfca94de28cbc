using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

public sealed partial class AimManager
{
    /// <summary>The camera's Euler angles that look at the aim point: pitch 15° at the centre, yaw within ±24°.</summary>
    public Vector3 CalcuCameraAngles()
    {
        // Offset from the centre as a share of the screen: on a width of 1000, X 750 gives 0.25,
        // and X 950 gives 0.45, which is cut to 0.4 below.
        var nx = _aimVec.X / _camera.PixelWidth - 0.5f;
        var ny = _aimVec.Y / _camera.PixelHeight - 0.5f;
        // A point on the screen stays within 0.5, so this bites only once the drag has carried the
        // aim point far beyond the edge.
        if (MathF.Abs(ny) > 0.9f) ny = MathF.Sign(ny) * 0.9f;
        if (MathF.Abs(nx) > 0.4f) nx = MathF.Sign(nx) * 0.4f;
        return new Vector3(15f - ny * BattleConst.CameraAngleY, nx * BattleConst.CameraAngleX, 0f);
    }

    private void OnAimStart()
    {
        UiTimers.Remove(_resetAimCamera);
        UiTimers.Remove(_resetAimWeapon);
        _isAiming = true;
        _heldField = _camera.FieldOfView;
        _aimTips.StartAction(BattleConst.AimPerStatusTime);
        UpdateAiming(0f);
        _cameraBehaviour.PlayAction(new List<BattleCameraActionItem>
        {
            FieldAction(BattleConst.AimEndField, 3f * BattleConst.AimPerStatusTime),
        }, null);
    }

    private void OnAimOver()
    {
        _isAiming = false;
        StopAllActions();
        _cameraShake ??= _cameraBehaviour.GameObject.GetOrAddComponent<CameraShake>();
        _cameraShake.Enabled = true;
        _cameraShake.Shake = ShotShake;
        VibratetUtil.Vibratet();
        PlayWeapon(ShotState);
        // The callback must run before the next line, which discards the aim point.
        _shootCallBack?.Invoke(_aimVec, _aimTips.GetAimLv());
        _aimVec = ScreenCentre();
        UiTimers.CallLater(ResetCameraDelay, _resetAimCamera);
        UiTimers.CallLater(ResetWeaponDelay, _resetAimWeapon);
    }

    // A lost finger ends the aim like a lifted one, without the shot and its recoil.
    private void OnAimCancel()
    {
        _isAiming = false;
        StopAllActions();
        _aimVec = ScreenCentre();
        ResetAimCamera(null);
        ResetAimWeapon(null);
    }

    private void ResetAimCamera(object param)
    {
        // The indicator goes back with the camera, to the centre where the next press opens the scope.
        PlaceAimTips();
        _cameraBehaviour.PlayAction(new List<BattleCameraActionItem>
        {
            FieldAction(BattleConst.AimStartField, BattleConst.AimResetTime),
            AnglesAction(_camera.Transform.EulerAngles, CalcuCameraAngles(), BattleConst.AimResetTime),
        }, null);
    }

    private void ResetAimWeapon(object param)
    {
        PlayWeapon(WeaponResetState);
        UpdateShootRotation();
    }

    private void StopAllActions()
    {
        _aimTips.KillAction();
        _cameraBehaviour.StopAction(false);
    }

    /// <summary>Turns the weapon to face the scenery under the aim point.</summary>
    private void UpdateShootRotation()
    {
        var weapon = WeaponAnimator;
        if (weapon == null) return;
        // When the ray hits nothing in range the weapon keeps its present facing.
        if (Physics.Raycast(_camera.ScreenPointToRay(_aimVec), out var hit, AimRayLength, AimRayMask)) weapon.Transform.LookAt(hit.Point);
    }

    private void PlayWeapon(string state) => WeaponAnimator?.Play(state, -1, 0f);

    // The weapon model may have been recycled since it was handed over.
    private Animator WeaponAnimator => EngineObject.IsAliveObject(_weaponAnimator) ? _weaponAnimator : null;

    /// <summary>
    /// Y is flipped between screen and UI: at height 1000, an aim Y of 200 is placed at 800.
    /// </summary>
    private void PlaceAimTips() => _aimTips.SetXY(new Vector2(_aimVec.X, _camera.PixelHeight - _aimVec.Y));

    private Vector2 ScreenCentre() => new(_camera.PixelWidth / 2, _camera.PixelHeight / 2);

    private BattleCameraActionItem FieldAction(float end, float duration) => new()
    {
        actionType = BattleCameraActionType.Field,
        startValue = new TweenValue(_camera.FieldOfView),
        endValue = new TweenValue(end),
        duration = duration,
        easeType = EaseType.QuadOut,
    };

    private static BattleCameraActionItem AnglesAction(Vector3 start, Vector3 end, float duration) => new()
    {
        actionType = BattleCameraActionType.Angles,
        startValue = start,
        endValue = end,
        duration = duration,
        easeType = EaseType.QuadOut,
    };
}
