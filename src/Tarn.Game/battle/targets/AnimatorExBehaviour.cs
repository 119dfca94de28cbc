using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// Companion of an object's animator for the scripts: tells when a played state has run through once and
/// passes the animation events of its clips on to listeners.
/// </summary>
public class AnimatorExBehaviour : Behaviour
{
    public delegate void TriggerEventCall(string aniName, string eventName);

    public delegate void AnimationDoneCall();

    private Animator _animator;
    private string _playName;
    private TriggerEventCall _triggerEventCall;
    private AnimationDoneCall _animationDoneCall;

    protected override void Awake() => _animator = GetComponent<Animator>();

    /// <summary>The first clip playing on layer 0, or "" without an animator or a clip.</summary>
    public string GetCurrentAniName()
    {
        if (_animator == null) return "";
        var clips = _animator.GetCurrentAnimatorClipInfo(0);
        return clips.Length == 0 ? "" : clips[0].Clip.Name;
    }

    /// <summary>
    /// Starts <paramref name="aniName"/> from its beginning; <paramref name="doneCall"/> runs once after its first
    /// full pass and replaces any completion still pending.
    /// </summary>
    public bool Play(string aniName, AnimationDoneCall doneCall)
    {
        if (_animator == null) return false;
        if (string.IsNullOrEmpty(aniName) && GetCurrentAniName().Length == 0) return true;
        _playName = aniName;
        _animationDoneCall = doneCall;
        _animator.Play(aniName, 0, 0f);
        return true;
    }

    protected override void Update()
    {
        if (_animationDoneCall == null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(_playName) || info.NormalizedTime < 1f) return;
        LogUtil.Log("animator done");
        var done = _animationDoneCall;
        _animationDoneCall = null;
        done();
    }

    /// <summary>Receiver of the animation events placed in the object's clips.</summary>
    public void OnTriggerAnimationEvent(AnimationEvent e) => _triggerEventCall?.Invoke(GetCurrentAniName(), e.StringParameter);

    /// <summary>Registers <paramref name="call"/> once, however often it is added.</summary>
    public void AddTriggerCall(TriggerEventCall call)
    {
        _triggerEventCall -= call;
        _triggerEventCall += call;
    }

    public void RemoveTriggerCall(TriggerEventCall call) => _triggerEventCall -= call;
}
