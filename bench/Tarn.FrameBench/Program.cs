/*
 * Picks the benchmark for the chosen mode and sets the exit code: 2 for a bad command line, 1 when
 * no window can be opened, 0 after a finished run or the help text.
 */
using Tarn.Engine.Raylib;
using Tarn.FrameBench;

var options = BenchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tarn.FrameBench: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}
if (options.Mode == "reload")
{
    ReloadBench.Run(options);
    return 0;
}
if (options.Mode == "battle")
{
    BattleBench.Run(options);
    return 0;
}
if (options.Mode == "aimfeel")
{
    AimFeelBench.Run(options);
    return 0;
}
// The headless modes have returned by now, so they also run without a display.
if (!DisplayCheck.CanOpenWindow(out var displayError))
{
    Console.Error.WriteLine($"Tarn.FrameBench: {displayError}");
    return 1;
}
Console.WriteLine($"machine: {MachineLoad.Describe()} before");
// Mode all passes both tests: startup first, then frames.
if (options.Mode is "startup" or "all") StartupBench.Run(options);
if (options.Mode is "frames" or "all") FrameTimeBench.Run(options);
if (options.Mode == "aim") AimFrameBench.Run(options);
Console.WriteLine($"machine: {MachineLoad.Describe()} after");
return 0;
