using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: replaced by the manager's events and target bookkeeping.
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

    public void CallEvent(string eventName) => throw new NotImplementedException();
    internal void CallEvent(string eventName, object arg1) => throw new NotImplementedException();
    internal void CallEvent(string eventName, object arg1, object arg2) => throw new NotImplementedException();
    public void OnDestroyEvent(Transform destoryTrans) => throw new NotImplementedException();
    public List<Transform> GetAllObjectsInMap(string nameLine) => throw new NotImplementedException();
}
