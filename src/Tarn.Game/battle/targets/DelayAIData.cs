namespace TarnGame;

[Serializable]
public class DelayAIData
{
    /// <summary>Seconds of battle time to wait.</summary>
    public float delay;
}
