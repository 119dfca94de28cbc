/*
 * Tests the per-frame observer queue and the pool behind it. Runloop.Add may be called from other
 * threads; the queued observers operate once on the main thread when the host steps. Observers
 * obtained from Create are marked for recycling, and after operating they are reset and returned
 * to a bounded pool for their type.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.core;

public sealed class RunloopTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// Creates the manager on the main thread up front, because managers cannot be created from the
    /// producer threads used below.
    /// </summary>
    public RunloopTests() => _ = InstanceManager.Runloop;

    public void Dispose() => _host.Dispose();

    private sealed class Probe : RunloopObserver
    {
        /// <summary>
        /// Static, so it is shared by the tests; those that read it clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label;
        public Action OnOperate;

        public override void Operate()
        {
            Log.Add(Label);
            OnOperate?.Invoke();
        }

        /// <summary>
        /// Clears what the last use set, which lets a test recognise a recycled probe by its null
        /// Label.
        /// </summary>
        public override void Reset()
        {
            Label = null;
            OnOperate = null;
        }
    }

    [Fact]
    public void Observers_run_once_in_the_next_frame_including_those_added_while_operating()
    {
        Probe.Log.Clear();
        Runloop.Add(new Probe
        {
            Label = "first",
            OnOperate = () => Runloop.Add(new Probe { Label = "added during operate" }),
        });
        // A null observer is ignored: it neither throws nor adds an entry.
        Runloop.Add(null);
        Assert.Empty(Probe.Log);

        _host.Step();
        Assert.Equal(new[] { "first", "added during operate" }, Probe.Log);

        _host.RunFrames(3);
        // Still two entries after three more frames, so an observer does not stay queued once it
        // has operated.
        Assert.Equal(2, Probe.Log.Count);
    }

    [Fact]
    public void Observers_from_other_threads_run_on_the_main_thread()
    {
        // A plain list is enough, since the observers add to it on the main thread while the
        // producers only queue them.
        var threads = new List<int>();
        var producers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 100; i++) Runloop.Add(new Probe { OnOperate = () => threads.Add(Environment.CurrentManagedThreadId) });
        })).ToArray();
        foreach (var t in producers) t.Start();
        foreach (var t in producers) t.Join();
        _host.Step();
        Assert.Equal(400, threads.Count);
        Assert.All(threads, id => Assert.Equal(_host.World.MainThreadId, id));
    }

    [Fact]
    public void Pool_keeps_at_most_64_per_type_and_hands_them_out_oldest_first()
    {
        var runloop = InstanceManager.Runloop;
        // One more than the pool holds, so that the last one recycled has to be dropped.
        var made = Enumerable.Range(0, 65).Select(_ => new Probe()).ToArray();
        foreach (var p in made) runloop.RecycleObserver(p);
        Assert.Equal(Runloop.MaxRecycle, runloop.PooledCount(typeof(Probe)));

        var first = Runloop.Create<Probe>();
        Assert.Same(made[0], first);
        // Create sets this flag on what it hands out, and the flag sends the observer back to the
        // pool after it operates.
        Assert.True(first.recycle);
        Assert.Same(made[1], Runloop.Create<Probe>());
        // The 65th was dropped, so the pool runs dry after the 64th.
        for (var i = 2; i < 64; i++) Assert.Same(made[i], Runloop.Create<Probe>());
        Assert.DoesNotContain(Runloop.Create<Probe>(), made);
    }

    [Fact]
    public void Recycled_observers_are_reset_and_reused_after_operating()
    {
        Probe.Log.Clear();
        var p = Runloop.Create<Probe>();
        p.Label = "pooled";
        Runloop.Add(p);
        _host.Step();
        Assert.Equal(new[] { "pooled" }, Probe.Log);
        Assert.Null(p.Label);
        // The pool for this type held only this probe, so getting it back shows that it was
        // recycled.
        Assert.Same(p, Runloop.Create<Probe>());
    }
}
