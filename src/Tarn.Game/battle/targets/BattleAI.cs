using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>One timed step of a target's behaviour sequence.</summary>
public class BattleAI
{
    /// <summary>How long the smoke, flash and trail effects of the steps stay in the scene.</summary>
    private const float EffectLifetime = 2f;

    public bool _isDone;
    /// <summary>Seconds of battle time given through <see cref="Step"/> since construction or the last reset.</summary>
    public float _elapsed;
    /// <summary>The object the step drives; set when the runner first starts the step and kept across resets.</summary>
    public GameObject _target;

    public virtual void Step(float dt) => _elapsed += dt;

    public virtual void Reset()
    {
        _elapsed = 0f;
        _isDone = false;
    }

    public virtual void StartWithTarget(GameObject target) => _target = target;

    /// <summary>The target was hit while this step is active and survived.</summary>
    public virtual void ToBeHitted() { }

    public bool IsDone() => _isDone;

    public GameObject GetTarget() => _target;

    /// <summary>Where the target was placed, local to its parent; path points are offsets from it.</summary>
    protected Vector3 GetSpawnPosition()
    {
        var item = _target.GetComponent<BattleTargetConfig>()?.targetItem;
        return item?.position ?? Vector3.Zero;
    }

    // A target without a role is moved and timed all the same; only its animation and turning are skipped.
    protected virtual void PlayAni(BattleRoleBehaviour role, string aniName, bool isNow)
    {
        if (role != null) role.PlayAni(aniName, isNow);
    }

    protected virtual void SetRotation(BattleRoleBehaviour role, Quaternion rotation)
    {
        if (role != null) role.SetRotation(rotation);
    }

    protected virtual void SetUIVisible(BattleRoleBehaviour role, bool isVisible)
    {
        if (role != null) role.SetUIVisible(isVisible);
    }

    /// <summary>
    /// Shows an effect beside the target (under the target's parent, at <paramref name="localPos"/> in that
    /// parent) and removes it after two seconds of game time. An empty path or a missing effect shows nothing.
    /// </summary>
    protected void SpawnEffect(string effectPath, Vector3 localPos)
    {
        if (string.IsNullOrEmpty(effectPath)) return;
        var effect = ResourceLoad.LoadPrefab(effectPath);
        if (effect == null) return;
        effect.Transform.SetParent(_target.Transform.Parent, false);
        effect.Transform.LocalPosition = localPos;
        effect.GetOrAddComponent<DelayedDestroyController>().DelayDestroy(EffectLifetime);
    }
}
