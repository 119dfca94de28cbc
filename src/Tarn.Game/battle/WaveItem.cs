using System.Numerics;

namespace TarnGame;

/// <summary>A stage layout file: the placement of each target, in the scripts' order.</summary>
[Serializable]
public class WaveItem
{
    public int battleId;
    public int wave;
    public Vector3 fixedPoint;
    public Vector3 cameraPoint;
    public List<TargetItem> targetList = new();
}
