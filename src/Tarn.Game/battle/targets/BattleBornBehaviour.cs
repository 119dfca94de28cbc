using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>
/// A spawned object's entrance: hidden for its delay, then shown plainly, in a smoke puff or with a jump
/// in from a side; its AI starts one second after it appeared. Steps run on real-time UI timers.
/// </summary>
public class BattleBornBehaviour : Behaviour
{
    public const string SmokeEffectPath = "Battle/Effect/Smoke";

    private const float ShowAfterEffectDelay = 0.5f;
    private const float AIStartDelay = 1f;
    private const float SmokeLifeTime = 2f;
    private static readonly Vector3 SmokeOffset = new(0f, 1.3f, 0f);

    private float _delayTime;
    private ShowType _showType;
    private Animator _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnDestroy()
    {
        UiTimers.Remove(OnBornEvent);
        UiTimers.Remove(OnShowEvent);
        UiTimers.Remove(OnBornDone);
    }

    public void InitShowData(float delayTime, ShowType showType)
    {
        _delayTime = delayTime;
        _showType = showType;
    }

    public void PlayBorn()
    {
        GameObject.SetActive(false);
        if (_delayTime < 0f) OnBornEvent(null);
        else UiTimers.CallLater(_delayTime, OnBornEvent);
    }

    public void OnBornEvent(object o)
    {
        switch (_showType)
        {
            case ShowType.Show:
                OnShowEvent(null);
                break;
            case ShowType.ShowWithEffect:
                PlayBornEffect(null);
                UiTimers.CallLater(ShowAfterEffectDelay, OnShowEvent);
                break;
            case ShowType.LeftJump:
                OnShowEvent(null);
                _animator?.Play("JumpL", 0, 0f);
                break;
            case ShowType.RightJump:
                OnShowEvent(null);
                _animator?.Play("JumpR", 0, 0f);
                break;
        }
    }

    public void OnShowEvent(object o)
    {
        GameObject.SetActive(true);
        UiTimers.CallLater(AIStartDelay, OnBornDone);
    }

    public void PlayBornEffect(object o)
    {
        var smoke = ResourceLoad.LoadPrefab(SmokeEffectPath);
        if (smoke == null) return;
        smoke.Transform.SetParent(Transform.Parent, false);
        smoke.Transform.LocalPosition = Transform.LocalPosition + SmokeOffset;
        smoke.Transform.LocalRotation = Quaternion.Identity;
        smoke.GetOrAddComponent<DelayedDestroyController>().DelayDestroy(SmokeLifeTime);
    }

    public void OnBornDone(object o)
    {
        // A role shot dead in its first second keeps still: its death has switched the AI off for good.
        if (GetComponent<BattleRoleBehaviour>() is { IsDead: true }) return;
        GetComponent<BattleAIBehaviour>()?.SetRun(true);
    }
}
