using System.Numerics;

namespace TarnGame;

[Serializable]
public class FlashAIData
{
    /// <summary>Read with the file but never used: points are offsets from the spawn position.</summary>
    public Vector3 center;
    public List<Vector3> flashVecList = new();
    public float spaceTime;
    public float runTime;
    public string hideEffect;
    public string showEffect;
}
