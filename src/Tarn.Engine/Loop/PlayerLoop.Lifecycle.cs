/*
 * Turns attach, enable, hierarchy and destroy events into Awake, OnEnable, OnDisable and OnDestroy
 * calls, and keeps the loop's lists in step. Attach, enable and hierarchy events meet in
 * RefreshLiveness, which compares the wanted state with Live and calls SetLive when they differ.
 * Callbacks run user code that may re-enter these methods, so Awoken and Live are written before
 * the callback they belong to. Pause and quit broadcasts search the loaded scenes instead of the
 * lists.
 */
namespace Tarn.Engine;

public sealed partial class PlayerLoop : IBehaviourScheduler
{
    void IBehaviourScheduler.OnAttached(Behaviour b) => RefreshLiveness(b);

    void IBehaviourScheduler.OnEnabledChanged(Behaviour b) => RefreshLiveness(b);

    void IBehaviourScheduler.OnHierarchyActiveChanged(Behaviour b, bool active)
    {
        // Deactivating the object ends its coroutines; clearing Enabled alone arrives through
        // OnEnabledChanged, which does not stop them.
        if (!active) _world.Coroutines.StopAll(b);
        RefreshLiveness(b);
    }

    void IBehaviourScheduler.OnDestroyed(Behaviour b)
    {
        // OnDisable comes before OnDestroy, and a behaviour that was never awoken gets neither.
        if (b.Live) SetLive(b, false);
        _world.Coroutines.StopAll(b);
        Unschedule(b);
        if (b.Awoken) Invoke(b, LifecycleCall.OnDestroy);
    }

    /// <summary>Brings the behaviour's lifecycle in line with its enabled flag and its object's activity.</summary>
    private void RefreshLiveness(Behaviour b)
    {
        if (b.IsDestroyed || b.GameObject == null) return;
        var active = b.GameObject.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            // Set before the call, so an Awake that changes Enabled re-enters here without running
            // Awake twice.
            b.Awoken = true;
            Invoke(b, LifecycleCall.Awake);
            if (b.IsDestroyed) return;
            // Awake may have deactivated the object, so its activity is read again.
            active = b.GameObject.ActiveInHierarchy;
        }
        var shouldLive = active && b.Enabled && b.Awoken;
        if (shouldLive != b.Live) SetLive(b, shouldLive);
    }

    private void SetLive(Behaviour b, bool live)
    {
        b.Live = live;
        var hooks = b.Hooks;
        if (live)
        {
            if ((hooks & BehaviourHooks.Update) != 0) _update.Add(b);
            if ((hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdate.Add(b);
            if ((hooks & BehaviourHooks.FixedUpdate) != 0) _fixedUpdate.Add(b);
            // Without a Start override the behaviour counts as started at once, so RunList does
            // not hold it back until a pending-start pass.
            if (!b.Started)
            {
                if ((hooks & BehaviourHooks.Start) != 0) _pendingStart.Add(b);
                else b.Started = true;
            }
            Invoke(b, LifecycleCall.OnEnable);
        }
        else
        {
            // A pending Start stays listed: RunPendingStarts drops it if the behaviour is not live
            // by then, and a later enable queues it again.
            _update.Remove(b);
            _lateUpdate.Remove(b);
            _fixedUpdate.Remove(b);
            Invoke(b, LifecycleCall.OnDisable);
        }
    }

    private void Unschedule(Behaviour b)
    {
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
        _pendingStart.Remove(b);
    }

    internal void Invoke(Behaviour b, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: b.Awake(); break;
                case LifecycleCall.OnEnable: b.OnEnable(); break;
                case LifecycleCall.Start: b.Start(); break;
                case LifecycleCall.OnDisable: b.OnDisable(); break;
                case LifecycleCall.OnDestroy: b.OnDestroy(); break;
                // Thrown inside the try, so an unsupported call is reported like a failing
                // callback.
                default: throw new ArgumentOutOfRangeException(nameof(call));
            }
        }
        catch (Exception e) when (e is not CallbackException)
        {
            _world.ReportException(e, Where(b, call));
        }
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in CollectLive(BehaviourHooks.Pause))
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { _world.ReportException(e, $"{b.GetType().Name}.OnApplicationPause on '{b.Name}'"); }
        }
    }

    internal void BroadcastQuit()
    {
        foreach (var b in CollectLive(BehaviourHooks.Quit))
        {
            try { b.OnApplicationQuit(); }
            catch (Exception e) { _world.ReportException(e, $"{b.GetType().Name}.OnApplicationQuit on '{b.Name}'"); }
        }
    }

    private List<Behaviour> CollectLive(BehaviourHooks hook)
    {
        // The result is this shared list, valid only until the next call.
        _broadcastScratch.Clear();
        foreach (var scene in _world.LoadedScenes)
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(_broadcastScratch, includeInactive: false);
        _broadcastScratch.RemoveAll(b => !b.Live || (b.Hooks & hook) == 0);
        return _broadcastScratch;
    }
}
