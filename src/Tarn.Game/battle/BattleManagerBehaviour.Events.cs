using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>Events to the scripts and the bookkeeping of the spawned targets: destruction, rewards, the win.</summary>
public partial class BattleManagerBehaviour
{
    public static string BulletCountEventName = "BulletCountEventName";
    public static string ShotOnceEventName = "ShotOnceEventName";
    public static string BattleResultEventName = "BattleResultEventName";
    public static string BattleHeadShotEventName = "BattleHeadShotEventName";
    public static string BattleDestroyObjEventName = "BattleDestroyObjEventName";
    public static string BattlePassLevelEventName = "BattlePassLevelEventName";
    public static string BattleTouchBegin = "BattleTouchBegin";
    public static string BattleUpdate = "BattleUpdate";

    private const string GoldPath = "Battle/Effect/Gold";
    private const string FlyCoinFunction = "CShartCallUtil.PlayFlyCoin";
    private const float CoinJumpForce = 200f;
    private const float WinResultDelay = 1f;
    private static readonly Vector3 s_coinLift = new(0f, 2f, 0f);
    private static readonly string[] s_mapNames = MapNames();

    private TimerHandler _winResultCall;

    public void CallEvent(string eventName) => _battleEventCall?.Call(eventName);

    internal void CallEvent<T1>(string eventName, T1 arg1) => _battleEventCall?.Call(eventName, arg1);

    internal void CallEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => _battleEventCall?.Call(eventName, arg1, arg2);

    /// <summary>
    /// Books a spawned object: its stage entry goes into its <see cref="BattleTargetConfig"/>, the object into the
    /// list of its layer and, when it is a target, into the stage's list of targets still to destroy.
    /// </summary>
    internal BattleTargetConfig AddTarget(GameObject target, TargetItem item)
    {
        var config = target.GetOrAddComponent<BattleTargetConfig>();
        config.targetItem = item;
        var layer = (BattleLayer)target.Layer;
        if (!_allTargetDic.TryGetValue(layer, out var list)) _allTargetDic.Add(layer, list = new List<Transform>());
        list.Add(target.Transform);
        if (item.isTarget) _destroyTargetList.Add(target.Transform);
        return config;
    }

    /// <summary>A spawned object was destroyed: report it, pay its coins, and win the stage when no target is left.</summary>
    public void OnDestroyEvent(Transform destoryTrans)
    {
        _destroyTargetList.Remove(destoryTrans);
        if (destoryTrans.GetComponent<BattleTargetConfig>()?.targetItem is { } item)
        {
            CallEvent(BattleDestroyObjEventName, item.staticId, destoryTrans.Position);
            if (item.addCoin > 0) DropCoin(destoryTrans.Position, item.addCoin);
        }
        if (_destroyTargetList.Count == 0) WinStage(destoryTrans);
    }

    private void DropCoin(Vector3 at, int addCoin)
    {
        var gold = ResourceLoad.LoadPrefab(GoldPath);
        if (gold == null)
        {
            LogUtil.LogWarning("the coin " + GoldPath + " could not be loaded");
            return;
        }
        gold.Transform.SetParent(Transform.Parent, false);
        gold.Transform.Position = at + s_coinLift;
        gold.GetOrAddComponent<BattleRewardBehaviour>().InitJumpData(CoinJumpForce, landed => FlyCoin(addCoin, landed));
    }

    private void FlyCoin(int addCoin, Vector3 landed)
    {
        using var fly = InstanceManager.Lua.GetLuaFunction(FlyCoinFunction);
        fly?.Call(addCoin, ParseUtil.WorldToUiObjPoint(_mainCamera, landed, null));
    }

    private void WinStage(Transform last)
    {
        PlayBulletTime();
        PlayBulletCamera(last);
        _bCanAim = false;
        _passLevelBehaviour.StopPassLevel();
        _bStartBattle = false;
        // Real time: bullet time does not stretch the wait for the result.
        UiTimers.CallLater(WinResultDelay, _winResultCall ??= NotifySuccess);
    }

    /// <summary>The winning shot again, from the muzzle to the last target's middle, while the slow motion runs.</summary>
    private void PlayBulletCamera(Transform last)
    {
        var weapon = BattleDataManager.GetInstance().GetWeaponItem();
        if (_bulletCamera == null || weapon == null || _weaponTrans == null) return;
        // A role's chest, between its feet and its head; anything else a metre up.
        var aimAt = last.Find(BattleRoleBehaviour.HeadName) is { } head ? (head.Position + last.Position) / 2f : last.Position + Vector3.UnitY;
        _bulletCamera.Play(_lastShotFrom, aimAt, _mainCamera, weapon.bulletPath, _aimMgr.AimTips?.Component);
    }

    public void NotifySuccess(object param)
    {
        _bulletCamera?.Stop();
        _aimMgr.ResetAim();
        CallEvent(BattleResultEventName, true, _curLevel);
    }

    /// <summary>The objects at <paramref name="nameLine"/> under the scenery groups "Map_1" … "Map_10", in group order.</summary>
    public List<Transform> GetAllObjectsInMap(string nameLine)
    {
        var found = new List<Transform>();
        foreach (var mapName in s_mapNames)
        {
            var item = Transform.Find(mapName)?.Find(nameLine);
            if (item != null) found.Add(item);
        }
        return found;
    }

    /// <summary>The stage-change mover calls this when the walk has ended.</summary>
    public void OnPassLevelDone() => CallEvent(BattlePassLevelEventName);

    /// <summary>Hands every spawned object to the recycler and forgets them.</summary>
    internal void ClearAllTargets()
    {
        var recycle = InstanceManager.Recycle;
        foreach (var list in _allTargetDic.Values)
            foreach (var target in list) recycle.RecycleTran(target);
        _allTargetDic.Clear();
        _destroyTargetList.Clear();
    }

    public bool IsInBattle() => _bStartBattle;

    public void OnUpdateSceneRes() { }

    private static string[] MapNames()
    {
        var names = new string[10];
        for (var i = 0; i < names.Length; i++) names[i] = "Map_" + (i + 1);
        return names;
    }
}
