using System.Numerics;

namespace TarnGame;

/// <summary>One target of a stage: made by the scripts, placed by the stage layout file.</summary>
[Serializable]
public class TargetItem
{
    public string name;
    /// <summary>Relative to the stage origin until the stage spawns, then relative to the rig.</summary>
    public Vector3 position;
    public Vector3 angles;
    public int targetIndex;
    public ShowType showType;
    public float delayTime = -1f;
    public int staticId;
    public string modelPath;
    public string aiFile;
    public int hp;
    public bool isTarget;
    public int addCoin;
    public int addExp;
    public float modelScale;
}
