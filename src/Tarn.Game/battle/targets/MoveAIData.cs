using System.Numerics;

namespace TarnGame;

[Serializable]
public class MoveAIData
{
    /// <summary>Read with the file but never used: path points are offsets from the spawn position.</summary>
    public Vector3 center;
    public List<Vector3> moveList = new();
    public float spaceTime;
    public float runTime;
    /// <summary>Easing curve of every leg, 0–31; larger values ease as QuadOut.</summary>
    public int easeType;
}
