namespace TarnGame;

/// <summary>One entry of an AI file: the step kind and the step's own data as a JSON object text.</summary>
[Serializable]
public class BattleAIItem
{
    /// <summary>Identifies the entry within its file; the runtime does not use it.</summary>
    public int uId;
    public AIType aiType;
    public string aiJson;
}
