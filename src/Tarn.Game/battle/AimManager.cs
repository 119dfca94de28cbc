using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

/// <summary>
/// Aiming with one held finger: the aim point follows the drag, the camera turns towards it and zooms in,
/// the indicator counts the aim levels and the weapon faces the scenery under the point. Lifting the finger
/// fires; camera and weapon then return to rest.
/// </summary>
public sealed partial class AimManager
{
    public const string OneFingerMessage = "只监听一个触摸事件 ";
    public const string AimStartState = "attack_01";
    public const string ShotState = "attack_02";
    public const string WeaponResetState = "attack_03";

    private const float ShotShake = 0.1f;
    private const float ResetCameraDelay = 0.2f;
    private const float ResetWeaponDelay = 0.3f;
    private const float AimRayLength = 200f;
    private const int AimRayMask = 1 << (int)BattleLayer.BattleBackground;

    private readonly ShootCallBack _shootCallBack;
    private readonly Camera _camera;
    private readonly BattleCameraBehaviour _cameraBehaviour;
    private readonly Dictionary<int, Vector2> _curTouchVecDic = new(1);
    // Made once: the real-time timers are keyed by these.
    private readonly TimerHandler _resetAimCamera;
    private readonly TimerHandler _resetAimWeapon;
    private bool _isAiming;
    private CameraShake _cameraShake;
    private Animator _weaponAnimator;
    private AimTipsWrapper _aimTips;
    private Vector2 _aimVec;
    private AimFeel _feel;
    // The field of view and view size the aim point was last held against.
    private float _heldField;
    private Vector2 _heldSize;

    public AimManager(ShootCallBack callBack, Camera camera)
    {
        _shootCallBack = callBack;
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _aimVec = Vector2.Zero;
        _cameraBehaviour = camera.GameObject.GetOrAddComponent<BattleCameraBehaviour>();
        _resetAimCamera = ResetAimCamera;
        _resetAimWeapon = ResetAimWeapon;
        _heldSize = ViewSize();
    }

    /// <summary>The player's aim feel, read at every step, so a change applies at once; the game's by default.</summary>
    public AimFeel Feel
    {
        get => _feel ??= AimFeel.GetInstance();
        set => _feel = value;
    }

    /// <summary>The current weapon model; its animator plays the shot and turns towards the aim.</summary>
    public Transform WeaponTrans
    {
        set => _weaponAnimator = value == null ? null : value.GetComponentInChildren<Animator>();
    }

    public AimTipsWrapper AimTips
    {
        get => _aimTips;
        set => _aimTips = value;
    }

    /// <summary>Back to rest at once, without firing: stage start, stage won, bullets out.</summary>
    public void ResetAim()
    {
        _isAiming = false;
        _heldSize = ViewSize();
        _aimVec = ScreenCentre();
        StopAllActions();
        ResetAimWeapon(null);
        _curTouchVecDic.Clear();
        _camera.Transform.Rotation = EulerMath.FromEuler(CalcuCameraAngles());
        _camera.FieldOfView = BattleConst.AimStartField;
        PlaceAimTips();
    }

    /// <summary>One touch as the platform reports it; only one finger aims at a time.</summary>
    public void DealTouchEvent(int fingerId, Vector2 pointPosition, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                if (_curTouchVecDic.Count > 0)
                {
                    TarnCore.LogUtil.Log(OneFingerMessage);
                    VibratetUtil.Vibratet();
                    return;
                }
                if (_isAiming)
                {
                    VibratetUtil.Vibratet();
                    return;
                }
                _curTouchVecDic[fingerId] = pointPosition;
                OnAimStart();
                PlayWeapon(AimStartState);
                VibratetUtil.Vibratet();
                break;
            case TouchPhase.Moved:
                if (!_curTouchVecDic.TryGetValue(fingerId, out var last)) return;
                _aimVec += (pointPosition - last) * Feel.DragScale(ViewSize(), _camera.FieldOfView, CalcuCameraAngles().X);
                _curTouchVecDic[fingerId] = pointPosition;
                break;
            case TouchPhase.Ended:
                if (!_curTouchVecDic.ContainsKey(fingerId)) return;
                OnAimOver();
                _curTouchVecDic.Remove(fingerId);
                break;
            case TouchPhase.Canceled:
                // The platform took the finger away (the window lost the focus, or the player called the aim off):
                // no shot, and the next press aims again.
                if (_curTouchVecDic.Remove(fingerId)) OnAimCancel();
                break;
        }
    }

    /// <summary>Each physics step while aiming is allowed: indicator, camera turn and weapon follow the aim point.</summary>
    public void UpdateAiming(float dt)
    {
        FollowViewSize();
        if (!_isAiming) return;
        var feel = Feel;
        if (feel.HoldsAimThroughZoom) HoldAimThroughZoom();
        PlaceAimTips();
        var target = EulerMath.FromEuler(CalcuCameraAngles());
        var trans = _camera.Transform;
        var rate = BattleConst.CamareSmoothFactor * feel.FollowRate * dt;
        trans.LocalRotation = Quaternion.Lerp(trans.LocalRotation, target, MathF.Min(1f, rate));
        UpdateShootRotation();
    }

    /// <summary>Aiming has nothing to do on the fixed step itself; the manager's step calls <see cref="UpdateAiming"/>.</summary>
    public void FixUpdateAiming(float dt)
    {
    }
}
