/*
 * Tests LoomManager's two jobs: handing actions from other threads to the main thread, and running
 * work in the background with at most eight at once. Queued actions run when the host steps a
 * frame, immediate ones before delayed ones. Delays count in game time, so frame length and time
 * scale decide when they fall due.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.core;

public sealed class LoomManagerTests : IDisposable
{
    /// <summary>
    /// A step advances 0.1 seconds of game time at normal scale, so a delay of 0.5 falls due in the
    /// fifth frame.
    /// </summary>
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };
    private readonly LoomManager _loom = InstanceManager.Loom;
    private readonly List<string> _ran = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Immediate_action_from_a_worker_runs_in_the_next_frame_step_on_the_main_thread()
    {
        // Zero means the action has not run, as managed thread ids start at 1.
        var thread = 0;
        var worker = new Thread(() => _loom.QueueOnMainThread(() => thread = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        Assert.Equal(0, thread);
        _host.Step();
        Assert.Equal(_host.World.MainThreadId, thread);
    }

    [Fact]
    public void Delayed_action_waits_for_game_time_and_stalls_at_time_scale_zero()
    {
        _loom.QueueOnMainThread(() => _ran.Add("half"), 0.5f);
        _host.RunFrames(4);
        Assert.Empty(_ran);

        Time.TimeScale = 0f;
        // Twenty frames at scale zero add no game time: the clock stays at 0.4, and the single
        // step below brings it to 0.5.
        _host.RunFrames(20);
        Assert.Empty(_ran);

        Time.TimeScale = 1f;
        _host.Step();
        Assert.Equal(new[] { "half" }, _ran);
    }

    [Fact]
    public void Due_delayed_actions_run_in_queuing_order_after_immediate_ones()
    {
        _loom.QueueOnMainThread(() => _ran.Add("due at 0.3"), 0.3f);
        _loom.QueueOnMainThread(() => _ran.Add("due at 0.1"), 0.1f);
        _loom.QueueOnMainThread(() => _ran.Add("negative delay"), -1f);
        _loom.QueueOnMainThread(() => _ran.Add("immediate"));
        // One long frame makes all three fall due together.
        _host.Step(0.32);
        // Delayed actions keep their queuing order even when a later one was due sooner, and a
        // negative delay counts as delayed, not as immediate.
        Assert.Equal(new[] { "immediate", "due at 0.3", "due at 0.1", "negative delay" }, _ran);
    }

    [Fact]
    public void Actions_queued_while_running_wait_for_the_next_frame()
    {
        _loom.QueueOnMainThread(() =>
        {
            _ran.Add("outer");
            _loom.QueueOnMainThread(() => _ran.Add("inner"));
        });
        _host.Step();
        Assert.Equal(new[] { "outer" }, _ran);
        _host.Step();
        Assert.Equal(new[] { "outer", "inner" }, _ran);
    }

    [Fact]
    public async Task Ninth_RunAsync_waits_until_one_of_eight_finishes_and_failures_still_count_down()
    {
        using var release = new ManualResetEventSlim();
        for (var i = 0; i < 8; i++) _loom.RunAsync(() => release.Wait());
        Assert.True(SpinWait.SpinUntil(() => _loom.RunningCount == 8, 5000));

        // RunAsync blocks its caller while eight are running, so the ninth call is made from a
        // task and the test thread stays free to release the others.
        var ninth = Task.Run(() => _loom.RunAsync(() => throw new InvalidOperationException("swallowed")));
        // The 100 ms delay has to win here, which shows that the call is still blocked.
        Assert.NotSame(ninth, await Task.WhenAny(ninth, Task.Delay(100)));
        release.Set();
        Assert.Same(ninth, await Task.WhenAny(ninth, Task.Delay(5000)));
        Assert.Null(await ninth);
        // The count reaches zero only if the ninth action, which throws, also gives its place
        // back.
        Assert.True(SpinWait.SpinUntil(() => _loom.RunningCount == 0, 5000));
    }
}
