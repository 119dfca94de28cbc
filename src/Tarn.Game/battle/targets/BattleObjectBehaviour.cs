using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: replaced by the roles' implementation.
public class BattleObjectBehaviour : Behaviour
{
    public BattleManagerBehaviour BattleMgr { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public void ToConfigAI(string aiStr, bool isRepeat) => throw new NotImplementedException();
    public virtual void Pause() => throw new NotImplementedException();
    public virtual void Resume() => throw new NotImplementedException();
}
