using System.Numerics;

namespace TarnGame;

// CONTRACT STUB: replaced by the roles' implementation.
public class BattleRoleBehaviour : BattleObjectBehaviour
{
    public void InitUI(int curHp, int maxHp) => throw new NotImplementedException();
    public void OnHitEvent(bool bHead, int damage) => throw new NotImplementedException();
    public void OnDie(bool bHead) => throw new NotImplementedException();
    public void PlayAni(string aniName, bool isNow) => throw new NotImplementedException();
    public void SetRotation(Quaternion rotation) => throw new NotImplementedException();
    public void SetUIVisible(bool isVisible) => throw new NotImplementedException();
}
