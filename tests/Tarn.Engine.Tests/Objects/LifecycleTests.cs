/*
 * Checks the order and timing of behaviour callbacks, and what happens when one of them throws.
 * Recorder logs its callbacks in a list of its own, and the tests compare that list after stepping
 * the host. Awake and OnEnable run straight from AddComponent on an active object, while Start
 * waits for the next frame.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        // A frame of 0.02 s fills one fixed step, so FixedUpdate appears exactly once, after Start
        // and before Update.
        _host.Step(0.02);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(EngineObject.IsAliveObject(go));
        // One millisecond is too short for another fixed step, so FixedUpdate is missing. The
        // destroyed object still gets Update and LateUpdate in this last frame, followed by
        // OnDisable and OnDestroy.
        _host.Step(0.001);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.False(EngineObject.IsAliveObject(go));
    }

    [Fact]
    public void Inactive_objects_defer_awake_until_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Adding a component to an inactive object runs no callback, and neither does a frame;
        // SetActive(true) then runs Awake and OnEnable immediately.
        Assert.Empty(r.Calls);
        _host.Step();
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Disabled_behaviours_leave_the_loop_and_start_only_once()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // Disabled before its first frame, so Start is still pending. It runs in the first frame
        // after enabling, and the later off and on switch, which reports OnDisable and OnEnable at
        // once, does not bring it back.
        r.Enabled = false;
        _host.Step(0.001);
        r.Enabled = true;
        _host.Step(0.001);
        r.Enabled = false;
        r.Enabled = true;
        _host.Step(0.001);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate",
            "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Calls);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the test can tell that the behaviour is called again in
            // the next frame.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        // This test needs a host with other options, so the default one is closed before the new
        // one is created. xUnit calls Dispose again after the test, so EngineHost.Dispose has to
        // tolerate a second call.
        _host.Dispose();
        using var host = new EngineHost(new EngineOptions { RethrowExceptions = false });
        var thrower = new GameObject("bad").AddComponent<Thrower>();
        // Created after the thrower; its two updates show that one failing callback does not end
        // the frame for the others.
        var good = new GameObject("good").AddComponent<Recorder>();
        host.RunFrames(2);
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        Assert.Equal(2, host.Log.Count("InvalidOperationException: boom"));
        Assert.True(host.Log.Contains("Thrower.Update on 'bad'"));
    }

    [Fact]
    public void A_rethrowing_host_surfaces_the_exception()
    {
        new GameObject("bad").AddComponent<Thrower>();
        // The default host wraps the failure in a CallbackException, so the cause has to be read
        // from InnerException.
        var e = Assert.Throws<CallbackException>(() => _host.Step());
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }
}
