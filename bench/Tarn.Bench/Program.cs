/*
 * The first argument picks the runner; anything unmatched goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Tarn.Bench;

// "launch-side-by-side" without a number also falls through to the switcher.
if (args.Length > 0 && args[0] == "lua-ratios") LuaCallRatios.Run(args.Length > 1 ? int.Parse(args[1]) : 201);
else if (args.Length > 1 && args[0] == "launch-side-by-side") LaunchSideBySide.Run(int.Parse(args[1]), args[2..]);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
