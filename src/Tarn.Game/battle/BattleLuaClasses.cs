/*
 * Lists the battle types and member names offered to Lua scripts, as one static table of LuaClass
 * entries that holds no battle state itself. Through these names a script fills BattleDataManager
 * with weapon and bullet count, hands InitLuaInfo its event function and then calls StartBattle.
 * The weapon has to be stored before that call, because StartBattle runs UpdateWeapon, which logs
 * an error when there is neither a weapon nor a model. Results travel back through the event
 * function, whose first argument is one of the event name strings also listed here.
 */
using Tarn.Engine;
using Tarn.Scripting;
using TarnCore;

namespace TarnGame;

/// <summary>The battle's records and helpers as scripts see them.</summary>
public static class BattleLuaClasses
{
    /// <summary>
    /// Built once, when the class is initialised, so later reads return the same array. Names
    /// written with nameof follow a C# rename, which changes the string given here while script
    /// text keeps the old one; "New" and "Item" are plain strings the compiler does not check. A
    /// nameof covers a whole overload group: CallEvent yields one name, though only its
    /// one-argument form is public. Each closed generic type needs its own entry, so
    /// List&lt;TargetItem&gt; lists Add while List&lt;Transform&gt; lists just Count and Item.
    /// AnimatorExBehaviour is registered with Global, the other entries under
    /// GameLuaClasses.Module.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<BattleDataManager>(GameLuaClasses.Module,
            nameof(BattleDataManager.GetInstance), nameof(BattleDataManager.SetBattleId), nameof(BattleDataManager.GetBattleId),
            nameof(BattleDataManager.SetBulletCount), nameof(BattleDataManager.GetBulletCount),
            nameof(BattleDataManager.SetHeadShotCount), nameof(BattleDataManager.GetHeadShotCount),
            nameof(BattleDataManager.SetIsInGuide), nameof(BattleDataManager.GetIsInGuide),
            nameof(BattleDataManager.SetWeaponData), nameof(BattleDataManager.GetWeaponItem), nameof(BattleDataManager.SubOneBullet)),
        LuaClass.InModule<AimFeel>(GameLuaClasses.Module,
            nameof(AimFeel.GetInstance), nameof(AimFeel.FollowRate), nameof(AimFeel.DragFactor), nameof(AimFeel.MatchesView), nameof(AimFeel.HoldsAimThroughZoom),
            nameof(AimFeel.DefaultFollowRate), nameof(AimFeel.DefaultDragFactor)),
        LuaClass.InModule<BattleWeaponItem>(GameLuaClasses.Module),
        LuaClass.InModule<TargetItem>(GameLuaClasses.Module),
        LuaClass.InModule<ShowType>(GameLuaClasses.Module),
        // Scripts build a stage's target list with New, Add, Count and get_Item/set_Item (0-based).
        LuaClass.InModule<List<TargetItem>>(GameLuaClasses.Module, "New", nameof(List<TargetItem>.Add), nameof(List<TargetItem>.Count), "Item"),
        // What GetAllObjectsInMap hands back.
        LuaClass.InModule<List<Transform>>(GameLuaClasses.Module, nameof(List<Transform>.Count), "Item"),
        LuaClass.InModule<BattleManagerBehaviour>(GameLuaClasses.Module,
            nameof(BattleManagerBehaviour.InitLuaInfo), nameof(BattleManagerBehaviour.SetWaveTargetData),
            nameof(BattleManagerBehaviour.ClearWaveTargetData), nameof(BattleManagerBehaviour.StartBattle),
            nameof(BattleManagerBehaviour.UpdateCurWave), nameof(BattleManagerBehaviour.UpdateWeapon),
            nameof(BattleManagerBehaviour.PrepareMainRole), nameof(BattleManagerBehaviour.ReliveBattle),
            nameof(BattleManagerBehaviour.StopBattle), nameof(BattleManagerBehaviour.PauseBattle),
            nameof(BattleManagerBehaviour.ResumeBattle), nameof(BattleManagerBehaviour.IsPaused), nameof(BattleManagerBehaviour.PassLevel),
            nameof(BattleManagerBehaviour.OnPassLevelDone), nameof(BattleManagerBehaviour.ClearBattle),
            nameof(BattleManagerBehaviour.OnDestroyEvent), nameof(BattleManagerBehaviour.GetAllObjectsInMap),
            nameof(BattleManagerBehaviour.GetFirstTargetHeadPos), nameof(BattleManagerBehaviour.IsInBattle),
            nameof(BattleManagerBehaviour.CallEvent), nameof(BattleManagerBehaviour.OnUpdateSceneRes),
            nameof(BattleManagerBehaviour.BulletCountEventName), nameof(BattleManagerBehaviour.ShotOnceEventName),
            nameof(BattleManagerBehaviour.BattleResultEventName), nameof(BattleManagerBehaviour.BattleHeadShotEventName),
            nameof(BattleManagerBehaviour.BattleDestroyObjEventName), nameof(BattleManagerBehaviour.BattlePassLevelEventName),
            nameof(BattleManagerBehaviour.BattleTouchBegin), nameof(BattleManagerBehaviour.BattleUpdate)),
        LuaClass.InModule(typeof(GameObjectUtil), GameLuaClasses.Module),
        LuaClass.Global<AnimatorExBehaviour>(
            nameof(AnimatorExBehaviour.Play), nameof(AnimatorExBehaviour.GetCurrentAniName),
            nameof(AnimatorExBehaviour.AddTriggerCall), nameof(AnimatorExBehaviour.RemoveTriggerCall),
            nameof(AnimatorExBehaviour.OnTriggerAnimationEvent)),
    };
}
