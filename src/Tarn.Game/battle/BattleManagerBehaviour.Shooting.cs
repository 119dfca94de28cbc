using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>The shot from the aim release to the bullet, the bullet supply, the loss when it runs out, and bullet time.</summary>
public partial class BattleManagerBehaviour
{
    public const string NoTargetMessage = "无目标！！";
    public const string ShootPointName = "ShootPoint";

    private const float ShotHold = 0.03f;
    private const float ShotRayLength = 200f;
    private const float BulletEmptyDelay = 0.8f;
    private const float BulletTimeScale = 0.2f;
    private const float BulletTimeIn = 0.5f;
    private const float BulletTimeOut = 0.2f;

    private TimerHandler _shootHoldCall;
    private TimerHandler _bulletEmptyCall;
    private Action _checkBulletCountCall;
    private TweenCallback _bulletTimeStepCall;
    private TweenCallback _bulletTime2Call;
    private Vector2 _heldAimVec;
    // Where the last bullet left: a winning shot is seen again from there.
    private Vector3 _lastShotFrom;
    private int _heldAimLv;

    /// <summary>The aim manager's shot: input rests for a moment, then the bullet leaves.</summary>
    public void OnShootEvent(Vector2 aimVec, int aimLv)
    {
        _bCanAim = false;
        _heldAimVec = aimVec;
        _heldAimLv = aimLv;
        UiTimers.CallLater(ShotHold, _shootHoldCall ??= OnShotHoldEnd);
    }

    private void OnShotHoldEnd(object param)
    {
        _bCanAim = true;
        OnShoot(_heldAimVec, _heldAimLv);
    }

    /// <summary>Fires one bullet at what lies under the aim point; a shot into nothing costs no bullet.</summary>
    public void OnShoot(Vector2 aimVec, int aimLv)
    {
        VibratetUtil.Vibratet();
        if (!Physics.Raycast(_mainCamera.ScreenPointToRay(aimVec), out var hit, ShotRayLength))
        {
            LogUtil.Log(NoTargetMessage);
            return;
        }
        var weapon = BattleDataManager.GetInstance().GetWeaponItem();
        if (weapon == null || _weaponTrans == null)
        {
            LogUtil.LogError("no weapon to shoot with");
            return;
        }
        var bulletObject = ResourceLoad.LoadPrefab(weapon.bulletPath);
        if (bulletObject == null)
        {
            LogUtil.LogError("the bullet " + weapon.bulletPath + " could not be loaded");
            return;
        }
        var muzzle = (_weaponTrans.Find(ShootPointName) ?? _weaponTrans).Position;
        _lastShotFrom = muzzle;
        var bulletTrans = bulletObject.Transform;
        bulletTrans.SetParent(Transform, false);
        bulletTrans.Position = muzzle;
        bulletTrans.LookAt(hit.Point);

        var bullet = bulletObject.GetOrAddComponent<BulletFlyBehaviour>();
        bullet.SetAtkEffect(weapon.atkEffect);
        bullet.SetSpeedRatio(weapon.speedRatio);
        bullet.Fire(Vector3.Normalize(hit.Point - bulletTrans.Position), aimLv, _checkBulletCountCall ??= OnCheckBulletCount);

        var data = BattleDataManager.GetInstance();
        if (!data.SubOneBullet()) _bCanAim = false;
        CallEvent(BulletCountEventName, data.GetBulletCount());
        // The level the shot was taken at goes along: the scope is already back at rest when the event comes.
        CallEvent(ShotOnceEventName, 1, aimLv);
    }

    /// <summary>A fired bullet has ended: when none is left and the stage still runs, the stage is lost.</summary>
    public void OnCheckBulletCount()
    {
        if (!_bStartBattle || BattleDataManager.GetInstance().GetBulletCount() > 0) return;
        _passLevelBehaviour.StopPassLevel();
        _bStartBattle = false;
        UiTimers.CallLater(BulletEmptyDelay, _bulletEmptyCall ??= OnBulletEmpty);
    }

    public void OnBulletEmpty(object param)
    {
        _aimMgr.ResetAim();
        CallEvent(BattleResultEventName, false, _curLevel);
    }

    /// <summary>The slow motion of a won stage: down to 0.2 over half a real second, then back to full speed.</summary>
    public void PlayBulletTime()
    {
        // A second win restarts the curve instead of fighting the first one over the time scale.
        Tween.Kill(this);
        Tween.To(1f, BulletTimeScale, BulletTimeIn)
            .SetEase(EaseType.QuartOut)
            .SetIgnoreEngineTimeScale(true)
            .SetTarget(this)
            .OnUpdate(_bulletTimeStepCall ??= SetTimeScale)
            .OnComplete(_bulletTime2Call ??= OnBulletTimeIn);
    }

    private void OnBulletTimeIn(Tweener tweener) => BulletTime2();

    public void BulletTime2()
    {
        Tween.To(Time.TimeScale, 1f, BulletTimeOut)
            .SetEase(EaseType.QuadOut)
            .SetIgnoreEngineTimeScale(true)
            .SetTarget(this)
            .OnUpdate(_bulletTimeStepCall ??= SetTimeScale);
    }

    private static void SetTimeScale(Tweener tweener) => Time.TimeScale = tweener.Value.X;
}
