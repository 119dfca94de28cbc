using System.Numerics;
using Tarn.Engine;
using Tarn.Scripting;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>The player's side of the battle and the stage's life: creation, start, weapon, walk, pause and clean-up.</summary>
public partial class BattleManagerBehaviour
{
    public const string UiPackageName = "Battle";
    public const string FixedPointName = "FixedPoint";
    public const string MainCameraName = "Main Camera";
    public const string LeadRolePath = "Battle/Role/Lead";
    public const string BackgroundMusicPath = "Audio/bgm";

    private const float BackgroundVolume = 0.1f;
    private const float WalkSpeed = 10f;
    private const float StageDistance = 30f;
    private static readonly Vector3 s_leadScale = new(0.8f, 0.8f, 0.8f);

    protected override void Awake()
    {
        ExUIPackage.LoadPackage(UiPackageName);
        SoundUtil.SetBgVolume(BackgroundVolume);
        SoundUtil.SetBGMPath(BackgroundMusicPath);
        SoundUtil.PlayBackground();

        _fixedTrans = Transform.Find(FixedPointName);
        _mainCamera = _fixedTrans?.Find(MainCameraName)?.GetComponent<Camera>();
        if (_mainCamera == null)
        {
            LogUtil.LogError($"battle scene has no camera at {FixedPointName}/{MainCameraName}; the battle cannot run");
            Enabled = false;
            return;
        }
        PrepareMainRole();

        _passLevelBehaviour = GameObject.GetOrAddComponent<BattlePassLevelBehaviour>();
        _passLevelBehaviour.Init(_roleBehaviour, _mainCamera.Transform, WalkSpeed, OnPassLevelDone);
        _passLevelBehaviour.AddMoveTogether(_fixedTrans.Find("Cube"));
        _passLevelBehaviour.AddMoveTogether(_fixedTrans.Find("Floor"));

        _aimMgr = new AimManager(OnShootEvent, _mainCamera);
        _bulletCamera = GameObject.GetOrAddComponent<BulletCameraBehaviour>();
    }

    protected override void OnDestroy()
    {
        // Leaving the scene: no pending step of this battle may fire into it afterwards.
        UiTimers.Remove(_shootHoldCall);
        UiTimers.Remove(_winResultCall);
        UiTimers.Remove(_bulletEmptyCall);
        // A battle left while paused leaves the clock running.
        if (_bPaused) Time.TimeScale = 1f;
        _battleEventCall?.Dispose();
        _battleEventCall = null;
        ExUIPackage.UnloadPackage(UiPackageName);
    }

    /// <summary>The scripts' aim indicator and event function; needed before the first <see cref="StartBattle"/>.</summary>
    public void InitLuaInfo(UiComponent aimTipsCom, LuaFunction eventCall)
    {
        _aimMgr.AimTips = new AimTipsWrapper(aimTipsCom);
        if (!ReferenceEquals(_battleEventCall, eventCall)) _battleEventCall?.Dispose();
        _battleEventCall = eventCall;
    }

    public void StartBattle(int levelId)
    {
        _curLevel = levelId;
        UpdateCurWave();
        UpdateWeapon();
        _aimMgr.ResetAim();
        _bStartBattle = true;
        _bCanAim = true;
    }

    /// <summary>Builds the weapon model when there is none or the equipped weapon changed, and puts it at the stage.</summary>
    public void UpdateWeapon()
    {
        var weapon = BattleDataManager.GetInstance().GetWeaponItem();
        if (weapon != null && (_weaponTrans == null || weapon.isNewer))
        {
            weapon.isNewer = false;
            BuildWeapon(weapon.weaponPath);
        }
        if (_weaponTrans == null)
        {
            LogUtil.LogError(weapon == null ? "no weapon equipped" : "can not load weapon " + weapon.weaponPath);
            return;
        }
        _weaponTrans.LocalPosition = _fixedOffset + BattleConst.WeaponOffset;
        _weaponTrans.GameObject.SetActive(true);
    }

    private void BuildWeapon(string weaponPath)
    {
        var model = ResourceLoad.LoadPrefab(weaponPath);
        if (model == null) return;
        // The old model would stay in the scene otherwise: nothing refers to it any more.
        if (_weaponTrans != null) InstanceManager.Recycle.RecycleTran(_weaponTrans);
        _weaponTrans = model.Transform;
        _weaponTrans.SetParent(_fixedTrans, false);
        _weaponTrans.EulerAngles = Vector3.Zero;
        _aimMgr.WeaponTrans = _weaponTrans;
    }

    /// <summary>Loads the player's character into the rig.</summary>
    public void PrepareMainRole()
    {
        var lead = ResourceLoad.LoadPrefab(LeadRolePath);
        if (lead == null)
        {
            LogUtil.LogError("the player's character " + LeadRolePath + " could not be loaded");
            return;
        }
        _roleBehaviour = lead.GetOrAddComponent<BattleRoleBehaviour>();
        lead.Transform.SetParent(_fixedTrans, false);
        lead.Transform.LocalScale = s_leadScale;
        // The camera offsets hold the character's origin below the stage's ground; its figure stands on the ground,
        // so the walk shows it whole.
        var lift = new Vector3(0f, (BattleConst.CameraOffset.Y - BattleConst.CameraFrontOffset.Y) / -s_leadScale.Y, 0f);
        var parts = lead.Transform.Children;
        for (var i = 0; i < parts.Count; i++) parts[i].LocalPosition += lift;
    }

    /// <summary>Back into the stage after a loss; the scripts have refilled the bullets.</summary>
    public void ReliveBattle()
    {
        _bStartBattle = true;
        _bCanAim = true;
    }

    public void StopBattle()
    {
        _passLevelBehaviour.StopPassLevel();
        _bStartBattle = false;
    }

    /// <summary>Walks the player 30 units on to the next stage; its end raises the walk event.</summary>
    public void PassLevel()
    {
        _weaponTrans?.GameObject.SetActive(false);
        if (_roleBehaviour == null) return;
        var role = _roleBehaviour.Transform;
        var ahead = role.Forward * StageDistance;
        _fixedOffset += ahead;
        _passLevelBehaviour.StartPass(new List<Vector3> { role.LocalPosition + ahead });
    }

    public void ClearBattle()
    {
        _bulletCamera?.Stop();
        ClearAllTargets();
        if (_weaponTrans == null) return;
        InstanceManager.Recycle.RecycleTran(_weaponTrans);
        _weaponTrans = null;
    }

    /// <summary>The head of the first target still to destroy in UI root coordinates, or (0, 0).</summary>
    public Vector2 GetFirstTargetHeadPos()
    {
        if (_destroyTargetList.Count == 0) return Vector2.Zero;
        var head = _destroyTargetList[0].Find(BattleRoleBehaviour.HeadName);
        return head == null ? Vector2.Zero : ParseUtil.WorldToUiObjPoint(_mainCamera, head.Position, null);
    }
}
