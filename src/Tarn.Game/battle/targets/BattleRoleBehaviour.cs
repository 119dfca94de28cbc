/*
 * Takes a role from hit to death. OnHitEvent lowers the health set by InitUI and updates the head
 * display, then ends in OnDie, in the active AI step's own reaction or in a plain hit animation.
 * OnDie stops the AI, informs the manager and leaves a UI timer to hide the object. AI steps turn
 * and animate the role through SetRotation and PlayAni.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>A living target (and the player's character): health, head display, animations, hits and death.</summary>
public partial class BattleRoleBehaviour : BattleObjectBehaviour
{
    public const string HeadName = "Head";
    public const string HeadDisplayPath = "Battle/UI/Com_RoleHead";
    public const string HeadShotCoinPath = "Battle/Effect/Jinbi";

    private const float HpBarRunTime = 0.5f;
    private const float CoinLifeTime = 1f;
    private const float RemoveDelay = 2f;
    private const float CrossFadeRatio = 0.1f;

    private bool _bDead;
    private int _curHp;
    private int _maxHp;
    private Animator _animator;

    public bool IsDead => _bDead;

    public int CurHp => _curHp;

    public int MaxHp => _maxHp;

    protected override void Awake()
    {
        _animator = GameObject.GetOrAddComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        // A role destroyed before its hide timer fired must not be touched by it.
        UiTimers.Remove(OnRemoveSelf);
    }

    /// <summary>
    /// Health stays between 0 and _maxHp: 30 health minus 50 gives -20, which clamps to 0 and leads
    /// to OnDie, while negative damage heals up to the maximum.
    /// </summary>
    public void OnHitEvent(bool bHead, int damage)
    {
        if (_bDead) return;
        // Long arithmetic: an extreme damage must clamp, not wrap; a damaged record's negative maximum counts as 0.
        _curHp = (int)Math.Clamp((long)_curHp - damage, 0, Math.Max(_maxHp, 0));
        ShowHit(damage);
        if (_curHp <= 0)
        {
            OnDie(bHead);
            return;
        }
        // The active step reacts itself, as BattleMoveAI does by freezing its run; playing "hit"
        // here as well would interfere with its animation.
        var activeAI = GetComponent<BattleAIBehaviour>()?.GetActiveAI();
        if (activeAI != null)
        {
            activeAI.ToBeHitted();
            return;
        }
        PlayAni("hit", false);
    }

    public void OnDie(bool bHead)
    {
        // Set first, so hits arriving from here on are ignored; BattleBornBehaviour also reads it
        // to avoid starting the AI of a dead role.
        _bDead = true;
        GetComponent<BattleAIBehaviour>()?.SetRun(false);
        if (bHead)
        {
            PlayAni("die", false);
            SpawnHeadShotCoin();
        }
        else
        {
            PlayAni("die_com", false);
        }
        var mgr = BattleMgr;
        if (mgr != null)
        {
            // Raised for every death reported to a manager, with bHead false for a body shot, so
            // listeners must check the value.
            mgr.CallEvent(BattleManagerBehaviour.BattleHeadShotEventName, bHead);
            mgr.OnDestroyEvent(Transform);
        }
        UiTimers.CallLater(RemoveDelay, OnRemoveSelf);
    }

    /// <summary>
    /// Only deactivates the object; it is not destroyed here. The argument is there for the timer
    /// callback and is unused.
    /// </summary>
    public void OnRemoveSelf(object o) => GameObject.SetActive(false);

    /// <summary>
    /// With isNow the animation starts at once from its beginning; otherwise it blends in from the
    /// current one.
    /// </summary>
    public void PlayAni(string aniName, bool isNow)
    {
        if (string.IsNullOrEmpty(aniName) || _animator == null) return;
        if (isNow) _animator.Play(aniName, 0, 0f);
        else _animator.CrossFade(aniName, CrossFadeRatio);
    }

    /// <summary>
    /// Turn the role through this method: the display is its child and would otherwise turn with
    /// it.
    /// </summary>
    public void SetRotation(Quaternion rotation)
    {
        Transform.LocalRotation = rotation;
        // The head display keeps facing the same way whatever the role turns to.
        if (_uiGO != null) _uiGO.Transform.Rotation = Quaternion.Identity;
    }

    private void SpawnHeadShotCoin()
    {
        var coin = ResourceLoad.LoadPrefab(HeadShotCoinPath);
        if (coin == null) return;
        var head = Transform.Find(HeadName);
        var position = (head ?? Transform).Position;
        // Attached beside the role, not under it, so turning or hiding the role leaves the coin
        // alone.
        coin.Transform.SetParent(Transform.Parent, true);
        coin.Transform.Position = position;
        coin.GetOrAddComponent<DelayedDestroyController>().DelayDestroy(CoinLifeTime);
    }
}
