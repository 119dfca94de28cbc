namespace TarnGame;

[Serializable]
public class TreeAIData
{
    public float jumpTime;
    public float treeTime;
    /// <summary>Read with the file but never used.</summary>
    public string showEffect;
}
