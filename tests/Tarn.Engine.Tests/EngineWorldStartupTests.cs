/*
 * Pins down the contract of StartAlongside: the start-up delegate runs on another thread that
 * counts as the world's main thread, while the caller runs the second delegate. Afterwards the
 * caller is the main thread again, whether the start-up returned a value or threw. A call from a
 * thread that isn't the main one is refused.
 */
namespace Tarn.Engine.Tests;

public sealed class EngineWorldStartupTests
{
    /// <summary>
    /// Bounds the barrier waits: if the two delegates ran one after the other, SignalAndWait would
    /// return false and fail the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_start_up_runs_as_the_main_thread_beside_the_callers_work_and_hands_the_world_back()
    {
        using var world = new EngineWorld();
        var caller = Environment.CurrentManagedThreadId;
        // Each side waits for the other: they can only both pass if they run at the same time.
        using var bothRunning = new Barrier(2);
        var startThread = 0;
        var startMet = false;
        var alongsideMet = false;
        // Starts at the failing value, so a delegate that didn't run can't pass the check below.
        var alongsideWasMain = true;
        var made = world.StartAlongside(() =>
        {
            startThread = Environment.CurrentManagedThreadId;
            startMet = bothRunning.SignalAndWait(Patience);
            return world.IsMainThread ? new GameObject("made at start-up") : null;
        }, () =>
        {
            alongsideWasMain = world.IsMainThread;
            alongsideMet = bothRunning.SignalAndWait(Patience);
        });

        Assert.True(startMet && alongsideMet);
        Assert.NotEqual(caller, startThread);
        Assert.False(alongsideWasMain);
        Assert.NotNull(made);
        Assert.True(world.IsMainThread);
        world.Step(1 / 60.0);
        Assert.Same(made, GameObject.Find("made at start-up"));
    }

    [Fact]
    public void A_failed_start_up_is_thrown_to_the_caller_once_its_own_work_is_done()
    {
        using var world = new EngineWorld();
        var alongsideDone = false;
        var e = Assert.Throws<InvalidOperationException>(() =>
            world.StartAlongside<bool>(() => throw new InvalidOperationException("scene 0 broke"), () => alongsideDone = true));
        Assert.Equal("scene 0 broke", e.Message);
        Assert.True(alongsideDone);
        Assert.True(world.IsMainThread);
    }

    [Fact]
    public void Only_the_main_thread_hands_the_start_up_over()
    {
        using var world = new EngineWorld();
        Exception refused = null;
        // The exception is recorded inside the thread, because one left unhandled there would end
        // the test process.
        var other = new Thread(() => refused = Record.Exception(() => world.StartAlongside(() => true, () => { })));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(refused);
        Assert.True(world.IsMainThread);
    }
}
