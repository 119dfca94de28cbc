/*
 * Checks where EngineWorld.Current is visible. Two threads each make a world and read Current from
 * the making thread, a pool item and a started thread, while a Barrier keeps both worlds alive.
 * The readings go back in Seen records, which the test thread asserts on after joining both runs.
 * A second test shows that one flow accepts a new world once the first is disposed.
 */
namespace Tarn.Engine.Tests;

/// <summary>A world is current where it was made and in the work started from there, and nowhere else.</summary>
public sealed class EngineWorldFlowTests
{
    private sealed record Seen(EngineWorld Made, EngineWorld Here, EngineWorld InPool, EngineWorld InThread, EngineWorld AfterDispose, int Objects);

    [Fact]
    public void Worlds_made_side_by_side_each_stay_current_in_their_own_flow_and_in_the_work_it_starts()
    {
        using var bothRunning = new Barrier(2);
        Seen Run(int objects)
        {
            var world = new EngineWorld();
            for (var i = 0; i < objects; i++) _ = new GameObject("o" + i);
            // Both worlds and their objects exist before either run reads Current, so a value
            // shared by the whole process would show up as the wrong world.
            bothRunning.SignalAndWait();
            EngineWorld inPool = null;
            using var pooled = new ManualResetEventSlim();
            ThreadPool.QueueUserWorkItem(_ =>
            {
                inPool = EngineWorld.Current;
                pooled.Set();
            });
            pooled.Wait();
            EngineWorld inThread = null;
            var thread = new Thread(() => inThread = EngineWorld.Current);
            thread.Start();
            thread.Join();
            var here = EngineWorld.Current;
            var count = world.ActiveScene.RootObjects.Count;
            // Holds back disposal until both runs have finished reading, so neither reads after
            // the other's world is gone.
            bothRunning.SignalAndWait();
            world.Dispose();
            return new Seen(world, here, inPool, inThread, EngineWorld.Current, count);
        }

        var seen = new Seen[2];
        var runs = new[] { new Thread(() => seen[0] = Run(2)), new Thread(() => seen[1] = Run(5)) };
        foreach (var run in runs) run.Start();
        foreach (var run in runs) run.Join();

        foreach (var (one, objects) in new[] { (seen[0], 2), (seen[1], 5) })
        {
            Assert.Same(one.Made, one.Here);
            Assert.Same(one.Made, one.InPool);
            Assert.Same(one.Made, one.InThread);
            Assert.Null(one.AfterDispose);
            Assert.Equal(objects, one.Objects);
        }
        Assert.NotSame(seen[0].Made, seen[1].Made);
        // The test thread started both runs but made no world, so nothing may flow back to it.
        Assert.Null(EngineWorld.Current);
    }

    [Fact]
    public void A_second_world_in_the_same_flow_is_refused_until_the_first_is_disposed()
    {
        var first = new EngineWorld();
        Assert.Throws<InvalidOperationException>(() => new EngineWorld());
        first.Dispose();
        using var second = new EngineWorld();
        Assert.Same(second, EngineWorld.Current);
    }
}
