/*
 * Exercises FreezeGuard against real time: a guard attached to a stepping world stays quiet, and
 * one that sees no frames calls its handler once, with the breadcrumb last set. Disposal has to
 * wait for a running handler, and a limit of zero or less is refused.
 */
using System.Diagnostics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Loop;

public class FreezeGuardTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(200);

    [Fact]
    public void Frames_that_keep_coming_never_fire_it()
    {
        var fired = 0;
        using var host = new EngineHost();
        using var guard = new FreezeGuard(Limit, _ => Interlocked.Increment(ref fired));
        host.World.Freeze = guard;
        var clock = Stopwatch.StartNew();
        // Runs for 800 ms, four times the limit, with about 5 ms between steps, so a guard that
        // the steps didn't reset would fire.
        while (clock.Elapsed < Limit * 4)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(0, fired);
        Assert.False(guard.Fired);
    }

    [Fact]
    public void A_main_thread_without_frames_fires_it_once_with_its_breadcrumb()
    {
        var seen = new List<string>();
        using var done = new ManualResetEventSlim();
        using var guard = new FreezeGuard(Limit, g =>
        {
            // The handler runs outside the test's own flow, so the list is locked while it's added
            // to.
            lock (seen) seen.Add(g.Breadcrumb);
            done.Set();
        });
        guard.Breadcrumb = "Update";

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the guard did not fire");
        // Two more limits pass without a frame, time enough for a second firing to show in the
        // list.
        Thread.Sleep(Limit * 2);
        Assert.Equal(["Update"], seen);
        Assert.True(guard.Fired);
        Assert.True(guard.Stalled >= Limit);
    }

    [Fact]
    public void Disposing_waits_for_a_handler_that_is_running()
    {
        var finished = false;
        using var started = new ManualResetEventSlim();
        var guard = new FreezeGuard(Limit, _ =>
        {
            started.Set();
            // Whatever this takes, the disposal returns only after it.
            Thread.Sleep(300);
            Volatile.Write(ref finished, true);
        });
        // Makes sure the handler has begun before Dispose is called; otherwise disposal could
        // simply prevent it from running.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the guard did not fire");

        guard.Dispose();

        Assert.True(Volatile.Read(ref finished));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_limit_that_is_not_positive_is_refused(int ms) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FreezeGuard(TimeSpan.FromMilliseconds(ms), _ => { }));
}
