/*
 * Decides what a bullet does to the objects its sweep crosses. The flight code calls OnHitEvent
 * with hits in order of distance while the bullet is flying, and the object's layer selects the
 * role, barrel, grass or obstacle path. Paths that stop the bullet end in LoseEffect, which clears
 * _bFlying, so farther hits of the same sweep are dropped. hitTargetDic lasts across sweeps and
 * keeps an object from being handled twice.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

public partial class BulletFlyBehaviour
{
    public const string StandardHitEffect = "Battle/HitEffect/Hit_Role";
    public const string GrassHitState = "hit";

    private const float StandardHitEffectTime = 1f;
    private const float BarrelHitEffectTime = 2f;
    private const float AtkEffectTime = 1f;
    private const float CritPerScale = 10000f;

    /// <summary>Resolves one crossed collider by its object's layer; ignored once the bullet has ended.</summary>
    public void OnHitEvent(RaycastHit hit)
    {
        var target = hit.GameObject;
        // TryAdd comes last, so only hits of a flying bullet are recorded; an object with two
        // colliders, or one crossed over two frames, is resolved once.
        if (!_bFlying || target == null || !hitTargetDic.TryAdd(target, true)) return;
        var layer = target.Layer;
        // Layers outside this range do not stop the bullet; those inside it without a case of
        // their own do, through default.
        if (layer < (int)BattleLayer.BattleBackground || layer > (int)BattleLayer.BattleGrass) return;
        switch ((BattleLayer)layer)
        {
            case BattleLayer.BattleRole:
                HitRole(target, hit.Point);
                break;
            case BattleLayer.BattleBarrel:
                HitBarrel(target, hit.Point);
                break;
            case BattleLayer.BattleGrass:
                target.GetComponent<Animator>()?.Play(GrassHitState, 0, 0f);
                break;
            default:
                StopWithHitEffect(hit.Point);
                break;
        }
    }

    /// <summary>Shows <paramref name="effectName"/> at <paramref name="pos"/> for <paramref name="time"/> seconds, and the weapon's extra effect when asked.</summary>
    public void PlayHitEffect(Vector3 pos, string effectName, float time, bool bAtkEffect)
    {
        SpawnEffect(pos, effectName, time);
        if (bAtkEffect && !string.IsNullOrEmpty(atkEffect)) SpawnEffect(pos, atkEffect, AtkEffectTime);
    }

    /// <summary>
    /// The equipped weapon's damage, scaled by a random roll in [minCritPer, maxCritPer) ten-thousandths when
    /// its critVal is positive, truncated toward zero.
    /// </summary>
    internal static int RollDamage(BattleWeaponItem weapon)
    {
        if (weapon == null) return 0;
        var damage = weapon.damage;
        if (weapon.critVal > 0f)
        {
            var min = weapon.minCritPer;
            var max = weapon.maxCritPer;
            if (min > max)
            {
                LogUtil.LogError($"weapon crit bounds in the wrong order: minCritPer {min} > maxCritPer {max}, rolling between them");
                (min, max) = (max, min);
            }
            // Next throws when min exceeds max, hence the swap above; equal bounds return that
            // bound. Damage 50, critVal 1.5 and roll 9000 give 50 * 1.5 * 0.9 = 67.5, returned as
            // 67.
            var roll = Random.Shared.Next(min, max);
            damage = damage * weapon.critVal * (roll / CritPerScale);
        }
        return (int)damage;
    }

    private void HitRole(GameObject hitPart, Vector3 point)
    {
        VibratetUtil.Vibratet();
        var owner = hitPart.Transform.Parent?.GameObject;
        if (owner != null)
        {
            // The parent is recorded as well as the part, so a second part of the same role deals
            // no further damage.
            if (!hitTargetDic.TryAdd(owner, true)) return;
            var role = owner.GetComponent<BattleRoleBehaviour>();
            role?.OnHitEvent(hitPart.Name == BattleRoleBehaviour.HeadName, RollDamage(BattleDataManager.GetInstance().GetWeaponItem()));
        }
        StopWithHitEffect(point);
    }

    private void HitBarrel(GameObject target, Vector3 point)
    {
        var broken = target.GetComponent<BrokenBehaviour>();
        // Returning without LoseEffect lets the bullet pass through what is already broken.
        if (broken == null || broken.isBroken) return;
        if (!string.IsNullOrEmpty(broken.hitEffectName)) PlayHitEffect(point, broken.hitEffectName, BarrelHitEffectTime, true);
        // True: the object absorbed the bullet; false: it broke apart and the bullet flies on.
        if (broken.OnTriggerBreak(point, aimLv)) LoseEffect();
    }

    private void StopWithHitEffect(Vector3 point)
    {
        // Spawned before LoseEffect hands the bullet to the recycler, because SpawnEffect reads
        // the bullet's parent.
        PlayHitEffect(point, StandardHitEffect, StandardHitEffectTime, true);
        LoseEffect();
    }

    private void SpawnEffect(Vector3 pos, string effectName, float time)
    {
        var effect = ResourceLoad.LoadPrefab(effectName);
        if (effect == null) return;
        // A sibling of the bullet, not a child, so the effect is not tied to the bullet's
        // recycling.
        effect.Transform.SetParent(Transform.Parent, true);
        effect.Transform.Position = pos;
        effect.GetOrAddComponent<DelayedDestroyController>().DelayDestroy(time);
    }
}
