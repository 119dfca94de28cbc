using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: replaced by the AI runner's implementation.
public class BattleAIBehaviour : Behaviour
{
    public void ParseAIData(string dataJson) => throw new NotImplementedException();
    public void SetRepeat(bool bRepeat) => throw new NotImplementedException();
    public void SetRun(bool bRun) => throw new NotImplementedException();
    public void AddBattleAI(BattleAI battleAI) => throw new NotImplementedException();
    public BattleAI GetActiveAI() => throw new NotImplementedException();
    public void CheckIsDone() => throw new NotImplementedException();
}
