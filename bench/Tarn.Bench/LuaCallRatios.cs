using System.Diagnostics;
using KeraLua;

namespace Tarn.Bench;

/// <summary>
/// The script call figures as ratios to their raw KeraLua baselines, for a shared noisy machine: short rounds that
/// alternate between each case and its baseline, the median round per case. Run with "lua-ratios [rounds]".
/// </summary>
public static class LuaCallRatios
{
    private const int WarmUpMilliseconds = 1000;

    /// <summary>
    /// All three states load this text, although each defines only some of the globals it names.
    /// That works because target, methods and add are looked up when a function runs, not when it
    /// is defined.
    /// </summary>
    private const string Script = @"
        function Method() local t, s = target, 0 for i = 1, 1000 do s = t:Add(s, 1) end return s end
        function MethodOnly() local t, s = methods, 0 for i = 1, 1000 do s = t:Add(s, 1) end return s end
        function Static() local f, s = LuaBenchTarget.AddStatic, 0 for i = 1, 1000 do s = f(s, 1) end return s end
        function RawFunction() local f, s = add, 0 for i = 1, 1000 do s = f(s, 1) end return s end
        count = 0 function OnEvent(name, a, b) count = count + a + b end";

    public static void Run(int rounds)
    {
        using var states = new LuaBenchStates(Script);
        var raw = states.Raw;
        using var method = states.Ours.GetFunction("Method");
        using var methodOnly = states.Ours.GetFunction("MethodOnly");
        using var staticMethod = states.Ours.GetFunction("Static");
        using var onEvent = states.Ours.GetFunction("OnEvent");
        raw.GetGlobal("OnEvent");
        var rawEvent = raw.Ref(LuaRegistry.Index);

        // Per call of a bound member: one script loop of 1000 calls; per event: one call from C#.
        void RawLoop() { raw.GetGlobal("RawFunction"); raw.PCall(0, 0, 0); }
        void RawEvent()
        {
            for (var i = 0; i < 1000; i++)
            {
                raw.RawGetInteger(LuaRegistry.Index, rawEvent);
                raw.PushString("hit");
                raw.PushNumber(1.0);
                raw.PushNumber(2.0);
                raw.PCall(3, 0, 0);
            }
        }
        void OurEvent()
        {
            for (var i = 0; i < 1000; i++) onEvent.Call("hit", 1.0, 2.0);
        }

        var cases = new (string Name, Action Ours, Action Baseline)[]
        {
            ("instance method (class with properties)", () => method.Call(), RawLoop),
            ("instance method (class without properties)", () => methodOnly.Call(), RawLoop),
            ("static method", () => staticMethod.Call(), RawLoop),
            ("C# -> Lua event (string, two numbers)", OurEvent, RawEvent),
        };
        Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}");
        // Tiered compilation optimises the managed side of a call only after a pause in new compilations: every case
        // runs for a while before any is measured, or the first case's early rounds would meet a slower baseline.
        var warming = Stopwatch.StartNew();
        while (warming.ElapsedMilliseconds < WarmUpMilliseconds)
            foreach (var (_, ours, baseline) in cases) { ours(); baseline(); }
        foreach (var (name, ours, baseline) in cases)
        {
            var ratios = new double[rounds];
            var oursNs = new double[rounds];
            long allocated = 0;
            for (var r = 0; r < rounds; r++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var a = Time(ours);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                var b = Time(baseline);
                ratios[r] = a / b;
                oursNs[r] = a;
            }
            Array.Sort(ratios);
            Array.Sort(oursNs);
            Console.WriteLine($"{name,-45} ratio {ratios[rounds / 2]:F2} (quartiles {ratios[rounds / 4]:F2}-{ratios[3 * rounds / 4]:F2}), "
                + $"ours {oursNs[rounds / 2]:F1} ns/call, {allocated / (rounds * 20_000.0):F2} B/call");
        }
        Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>Nanoseconds per call over 20 runs of 1000 calls.</summary>
    private static double Time(Action run)
    {
        // 20 runs of 1000 calls make the divisor 20,000, so 2 ms in total is 100 ns per call. The
        // B/call figure uses the same 20,000 and must change with it.
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++) run();
        return sw.Elapsed.TotalNanoseconds / 20_000;
    }
}
