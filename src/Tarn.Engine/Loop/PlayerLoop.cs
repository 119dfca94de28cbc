/*
 * Drives one world's frame: RunFrame walks the behaviour lists and the per-stage system lists in a
 * fixed order, and hands exceptions from behaviours, systems and the backend to the world with a
 * label saying where they arose. Callbacks may add or remove behaviours during a walk, so a
 * removal leaves a null entry that the walks skip, and Compact runs only after a walk is over.
 * Started holds a behaviour back from its per-frame callbacks until RunPendingStarts has dealt
 * with its Start.
 */
namespace Tarn.Engine;

/// <summary>
/// Runs a frame: input, fixed steps (FixedUpdate, physics), Update, coroutines, post-update systems,
/// timers, LateUpdate, render-stage systems, the render backend's drawing, end-of-frame coroutines,
/// deferred destroys. Owns behaviour lifecycles.
/// </summary>
public sealed partial class PlayerLoop
{
    /// <summary>
    /// Each value indexes Behaviour.Slots, which has four places, so another kind needs a longer
    /// array there.
    /// </summary>
    private const int UpdateKind = 0, LateUpdateKind = 1, FixedUpdateKind = 2, StartKind = 3;

    private readonly EngineWorld _world;
    private readonly BehaviourList _update = new(UpdateKind);
    private readonly BehaviourList _lateUpdate = new(LateUpdateKind);
    private readonly BehaviourList _fixedUpdate = new(FixedUpdateKind);
    private readonly BehaviourList _pendingStart = new(StartKind);
    /// <summary>
    /// Indexed by the stage's numeric value, so the enum must run from 0 without gaps: five stages
    /// give indices 0 to 4.
    /// </summary>
    private readonly List<IPlayerLoopSystem>[] _systems;
    private readonly List<Behaviour> _broadcastScratch = new();

    internal PlayerLoop(EngineWorld world)
    {
        _world = world;
        _systems = new List<IPlayerLoopSystem>[Enum.GetValues<PlayerLoopStage>().Length];
        for (var i = 0; i < _systems.Length; i++) _systems[i] = new List<IPlayerLoopSystem>();
    }

    /// <summary>Behaviours scheduled for Update (live, with an Update of their own).</summary>
    public int UpdateCount => _update.Count;

    public void AddSystem(PlayerLoopStage stage, IPlayerLoopSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = _systems[(int)stage];
        // Adding twice at one stage has no effect, but one system may sit at several stages.
        // Within a stage, systems run in the order added.
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(PlayerLoopStage stage, IPlayerLoopSystem system) => _systems[(int)stage].Remove(system);

    /// <summary>The world's system of type <typeparamref name="T"/>, added at <paramref name="stage"/> on first use.</summary>
    public T GetOrAddSystem<T>(PlayerLoopStage stage) where T : class, IPlayerLoopSystem, new()
    {
        // An existing system wins whatever its stage: asking at Render for one already at
        // PostUpdate returns it and leaves it there.
        var system = GetSystem<T>();
        if (system != null) return system;
        system = new T();
        AddSystem(stage, system);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/> at any stage, or null.</summary>
    public T? GetSystem<T>() where T : class, IPlayerLoopSystem
    {
        // Searches stages in enum order; a derived type also matches.
        foreach (var list in _systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>The drawing device the loop hands the world each frame; null draws nothing.</summary>
    internal IRenderBackend? Drawer { get; set; }

    internal void RunFrame(double realDeltaSeconds)
    {
        var time = _world.Time;
        time.BeginFrame(realDeltaSeconds);

        _world.Input.Poll();
        RunSystems(PlayerLoopStage.Input, time.UnscaledDeltaTime);
        // Runs before the fixed steps so that waiting behaviours get Start before their first
        // FixedUpdate.
        RunPendingStarts();

        // May be zero, and then FixedUpdate, the fixed-step systems and the fixed coroutines are
        // all skipped this frame.
        var steps = time.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            time.BeginFixedStep();
            try
            {
                RunList(_fixedUpdate, LifecycleCall.FixedUpdate);
                RunSystems(PlayerLoopStage.FixedStep, time.FixedDeltaTime);
                _world.Coroutines.RunFixed();
            }
            finally
            {
                // In a finally so that each begun step is ended even when an exception leaves the
                // loop.
                time.EndFixedStep();
            }
        }

        // Catches behaviours enabled since the first pass, for instance by a FixedUpdate, before
        // Update reaches them.
        RunPendingStarts();
        RunList(_update, LifecycleCall.Update);
        _world.Coroutines.RunFrame();
        RunSystems(PlayerLoopStage.PostUpdate, time.DeltaTime);
        _world.Timers.Tick(time.UnscaledDeltaTime);
        RunSystems(PlayerLoopStage.Timers, time.UnscaledDeltaTime);
        RunList(_lateUpdate, LifecycleCall.LateUpdate);
        RunSystems(PlayerLoopStage.Render, time.UnscaledDeltaTime);
        Render();
        _world.Coroutines.RunEndOfFrame();
        // Comes after drawing, so an object scheduled for destruction during Update is still there
        // when this frame is rendered.
        _world.Destroyer.RunEndOfFrame();

        // Last, because the destroys above also leave null entries.
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        _pendingStart.Compact();
    }

    private void RunList(BehaviourList list, LifecycleCall call)
    {
        // Count read once: behaviours added during the walk wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list.Items[i];
            // Null means removed since the last Compact. A behaviour with a Start that is enabled
            // during Update is already in the late-update list here, but is passed over until next
            // frame's pending-start pass.
            if (b == null || !b.Started) continue;
            try
            {
                switch (call)
                {
                    case LifecycleCall.Update: b.Update(); break;
                    case LifecycleCall.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportException(e, Where(b, call));
            }
        }
    }

    private void RunSystems(PlayerLoopStage stage, float dt)
    {
        var list = _systems[(int)stage];
        // Count is read on every turn, unlike in RunList, so a system added to this stage by a
        // running one still runs in this pass.
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(_world, dt);
            }
            catch (Exception e)
            {
                _world.ReportException(e, $"{list[i].GetType().Name} ({stage})");
            }
        }
    }

    private void Render()
    {
        // Held in a local so that the error label names the backend that failed even if Drawer
        // changes while drawing.
        var backend = Drawer;
        if (backend == null) return;
        try
        {
            backend.Render(_world);
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"{backend.GetType().Name} ({PlayerLoopStage.Render})");
        }
    }

    private void RunPendingStarts()
    {
        // Start may attach behaviours that need their own Start in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart.Items[i];
            if (b == null) continue;
            _pendingStart.Remove(b);
            // A behaviour disabled before its Start is dropped with Started still false, so
            // enabling it queues Start again.
            if (!b.Live || b.Started) continue;
            // Set before the call, so a Start that throws is not retried and the behaviour's
            // updates go ahead.
            b.Started = true;
            Invoke(b, LifecycleCall.Start);
        }
        _pendingStart.Compact();
    }

    /// <summary>
    /// Gives for example "Door.Update on 'Gate'"; the name is empty once the behaviour is detached.
    /// </summary>
    private static string Where(Behaviour b, LifecycleCall call) => $"{b.GetType().Name}.{call} on '{b.Name}'";
}
