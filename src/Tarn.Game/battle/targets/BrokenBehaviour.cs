using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: the data fields are final (object templates set them); the behaviour replaces the rest.
public class BrokenBehaviour : BattleObjectBehaviour
{
    public int breakLv;
    public bool isBroken;
    public float ExplosionForce = 1f;
    public float ExplosionRadius = 0.4f;
    public float UpwardsModifier;
    public string hitEffectName = "";
    public string explosionEffectName = "";
    public List<Transform> transformList = new();
    public Dictionary<int, Collider[]> colliderDic = new();

    public bool OnTriggerBreak(System.Numerics.Vector3 hitPoint, int hitLv) => throw new NotImplementedException();
    public bool CheckCanThrough(int hitLv) => throw new NotImplementedException();
    public void UpdateBreakTransform() => throw new NotImplementedException();
}
