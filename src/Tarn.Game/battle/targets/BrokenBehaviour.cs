using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// A breakable wave object: each absorbed hit advances it through ever more damaged stage models; a hit
/// beyond the last stage blows the last model's pieces apart and reports the object destroyed.
/// </summary>
public class BrokenBehaviour : BattleObjectBehaviour
{
    private const float ExplosionEffectLifeTime = 2f;

    public int breakLv;
    public bool isBroken;
    public float ExplosionForce = 1f;
    public float ExplosionRadius = 0.4f;
    public float UpwardsModifier;
    /// <summary>Effect a bullet plays where it hits this object.</summary>
    public string hitEffectName = "";
    /// <summary>Effect played when the object breaks apart.</summary>
    public string explosionEffectName = "";
    /// <summary>Stage models (children of the object); index = stage.</summary>
    public List<Transform> transformList = new();
    /// <summary>Colliders inside each stage model, kept off until the object breaks apart.</summary>
    public Dictionary<int, Collider[]> colliderDic = new();

    protected override void Awake()
    {
        UpdateBreakTransform();
        for (var i = 0; i < transformList.Count; i++)
        {
            var stage = transformList[i];
            if (stage == null)
            {
                LogUtil.LogWarning($"breakable '{Name}': stage {i} has no model");
                colliderDic[i] = Array.Empty<Collider>();
                continue;
            }
            var colliders = stage.GetComponentsInChildren<Collider>(true);
            foreach (var collider in colliders) collider.Enabled = false;
            colliderDic[i] = colliders;
        }
    }

    protected override void Update()
    {
        // Debug key: break every breakable by one stage.
        if (Input.GetKeyUp(KeyCode.F1)) OnTriggerBreak(Transform.Position, 1);
    }

    /// <summary>True: the object absorbed the hit and stands; false: it broke apart (or already had).</summary>
    public bool OnTriggerBreak(Vector3 hitPoint, int hitLv)
    {
        // Broken objects let bullets pass and must not report their destruction again.
        if (isBroken) return false;
        if (transformList.Count == 0) return true;
        if (breakLv + hitLv <= transformList.Count - 1)
        {
            breakLv += hitLv;
            UpdateBreakTransform();
            return true;
        }
        BreakApart();
        return false;
    }

    public bool CheckCanThrough(int hitLv) => transformList.Count - 1 < breakLv + hitLv;

    public void UpdateBreakTransform()
    {
        for (var i = 0; i < transformList.Count; i++) transformList[i]?.GameObject.SetActive(i == breakLv);
    }

    private void BreakApart()
    {
        isBroken = true;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        var center = Transform.Position;
        if (colliderDic.TryGetValue(breakLv, out var pieces))
        {
            foreach (var piece in pieces)
            {
                piece.Enabled = true;
                var body = piece.GameObject.GetOrAddComponent<Rigidbody>();
                body.UseGravity = true;
                body.IsKinematic = false;
                body.AddExplosionForce(ExplosionForce, center, ExplosionRadius, UpwardsModifier);
            }
        }
        BattleMgr?.OnDestroyEvent(Transform);
        PlayExplosionEffect(center);
    }

    private void PlayExplosionEffect(Vector3 position)
    {
        if (string.IsNullOrEmpty(explosionEffectName)) return;
        var effect = ResourceLoad.LoadPrefab(explosionEffectName);
        if (effect == null) return;
        effect.Transform.SetParent(Transform.Parent, true);
        effect.Transform.Position = position;
        effect.GetOrAddComponent<DelayedDestroyController>().DelayDestroy(ExplosionEffectLifeTime);
    }
}
