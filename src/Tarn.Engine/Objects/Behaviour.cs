namespace Tarn.Engine;

/// <summary>
/// A component with lifecycle callbacks. Only the callbacks a type overrides are scheduled, so an
/// idle behaviour costs nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable has run and OnDisable has not: the behaviour is in the loop.</summary>
    internal bool Live;
    /// <summary>Positions in the loop's update, late-update, fixed-update and pending-start lists (-1: absent).</summary>
    internal readonly int[] Slots = { -1, -1, -1, -1 };
    internal BehaviourHooks Hooks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && !IsDestroyed) EngineWorld.Require().Behaviours.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject != null && GameObject.ActiveInHierarchy;

    /// <summary>Creation-time initialisation, run during the attach (or at first activation of an inactive object).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, before the first Update the behaviour gets.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void OnAttachedInternal()
    {
        Hooks = BehaviourHookTable.For(GetType());
    }

    internal override void OnHierarchyActiveChanged(bool active) => EngineWorld.Require().Behaviours.OnHierarchyActiveChanged(this, active);

    internal override void RunDestroyCallbacks() => EngineWorld.Require().Behaviours.OnDestroyed(this);
}
