namespace TarnGame;

/// <summary>A whole AI file: the steps of a target's sequence, in order.</summary>
[Serializable]
public class BattleAIData
{
    public List<BattleAIItem> aiItems = new();
}
