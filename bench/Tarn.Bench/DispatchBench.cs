/*
 * Compares two ways of handing one million observers from four threads to the benchmark thread: a
 * ConcurrentQueue drained in a loop, and Runloop.Add drained by world steps. Both post the same
 * Tick instance. Producers start inside the measured call and run while the drain is going on, so
 * thread start, contention and join are part of the figure.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>Observers posted from 4 producer threads and drained by the frame step, against a plain concurrent queue.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DispatchBench
{
    private const int Producers = 4;
    private const int PerProducer = 250_000;
    private const int Total = Producers * PerProducer;

    private sealed class Tick : RunloopObserver
    {
        /// <summary>
        /// Incremented without a lock, so the count is exact only while one thread at a time runs
        /// Operate.
        /// </summary>
        public static int Count;
        public override void Operate() => Count++;
    }

    private EngineWorld _world;
    private readonly ConcurrentQueue<RunloopObserver> _plain = new();
    private readonly Tick _tick = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        // The property read and the first step happen here so that any first-use work stays out of
        // the measured runs.
        _ = InstanceManager.Runloop;
        _world.Step(0);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public int PlainConcurrentQueue()
    {
        var drained = 0;
        var threads = StartProducers(() => _plain.Enqueue(_tick));
        // The queue can be empty while producers are still posting, so the end is decided by the
        // count and not by a failed TryDequeue.
        while (drained < Total)
        {
            while (_plain.TryDequeue(out var o))
            {
                o.Operate();
                drained++;
            }
        }
        Join(threads);
        return drained;
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public int RunloopFrameStep()
    {
        // Reset before the producers start; a count left at Total by the previous invocation would
        // end the loop below at once.
        Tick.Count = 0;
        var threads = StartProducers(() => Runloop.Add(_tick));
        while (Tick.Count < Total) _world.Step(0);
        Join(threads);
        return Tick.Count;
    }

    private static Thread[] StartProducers(Action post)
    {
        var threads = new Thread[Producers];
        for (var p = 0; p < Producers; p++)
        {
            threads[p] = new Thread(() =>
            {
                for (var i = 0; i < PerProducer; i++) post();
            });
            threads[p].Start();
        }
        return threads;
    }

    private static void Join(Thread[] threads)
    {
        foreach (var t in threads) t.Join();
    }
}
