/*
 * Checks how the engine turns frame time into fixed steps and in which order a frame runs its
 * stages. EngineHost drives the frames by hand, and small behaviours count or log their callbacks.
 * xUnit builds a new instance of the class for each test, so every test starts with its own host
 * and disposes it afterwards.
 */
namespace Tarn.Engine.Tests.Loop;

public sealed class FixedStepTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1.0, 1.0 / 60, 60, 50)]    // one second of game at 60 fps: 50 steps of 0.02
    [InlineData(0.5, 1.0 / 60, 60, 25)]    // half speed halves the steps
    [InlineData(0.0, 1.0 / 60, 60, 0)]     // time scale 0: no steps at all
    [InlineData(2.0, 1.0 / 30, 30, 100)]   // double speed at 30 fps
    public void Fixed_steps_follow_scaled_time(double timeScale, double frameDelta, int frames, int expected)
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        // A frame of zero length comes first, so the component has been through a frame before the
        // scale and frame length under test are set.
        _host.Step(0);
        Time.TimeScale = (float)timeScale;
        _host.FrameDelta = frameDelta;
        _host.RunFrames(frames);
        Assert.Equal(expected, counter.Steps);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_its_steps_capped()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        // Five seconds is clamped to a third of a second of frame time, while RealTime still
        // advances by the full 5. A third of a second would hold 16 whole steps of 0.02, so the
        // cap has to be no higher than that for this assertion to hold.
        _host.Step(5.0);
        Assert.Equal(_host.World.Time.MaxFixedStepsPerFrame, counter.Steps);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(5.0, _host.World.Time.RealTime, 6);
        Assert.True(Time.GameTime < 0.34f);
    }

    private sealed class Order : Behaviour
    {
        /// <summary>
        /// Static so that the probes and the timer can log into the same list; it outlives a test
        /// and must be cleared before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void FixedUpdate() => Calls.Add("Fixed");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("Late");
    }

    private sealed class StageProbe : IPlayerLoopSystem
    {
        private readonly string _name;
        public StageProbe(string name) => _name = name;
        public void Run(EngineWorld world, float deltaTime) => Order.Calls.Add(_name);
    }

    [Fact]
    public void Frame_runs_its_stages_in_order()
    {
        Order.Calls.Clear();
        var go = new GameObject("o");
        go.AddComponent<Order>();
        var loop = _host.World.Loop;
        foreach (PlayerLoopStage stage in Enum.GetValues<PlayerLoopStage>()) loop.AddSystem(stage, new StageProbe(stage.ToString()));
        _host.World.Timers.AddUpdate(_ => Order.Calls.Add("timer"));
        // 0.02 is exactly one fixed step, so "Fixed" is logged once.
        _host.Step(0.02);
        // Probes log their stage's name, the rest comes from callbacks: added systems of FixedStep
        // run after FixedUpdate, and those of Timers after the timer callbacks.
        Assert.Equal(new[] { "Input", "Fixed", "FixedStep", "Update", "PostUpdate", "timer", "Timers", "Late", "Render" }, Order.Calls);
    }
}
