using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI.Raylib;

namespace Tarn.FrameBench;

/// <summary>
/// The bot plays a battle in a window without a frame cap; frame times are reported for the frames in which it
/// aims with every target of the stage alive, split into the world's step (C#: input, behaviours, physics, AI,
/// UI timers and tweens) and the drawing and presenting of the frame.
/// </summary>
internal static class AimFrameBench
{
    private const int MaxFrames = 200_000;

    public static void Run(BenchOptions o)
    {
        using var run = new BattleRun(o.ContentPath, headless: false);
        var recorder = new FrameRecorder(MaxFrames);
        var tags = new AimFrameTags(run.Bot, MaxFrames);
        recorder.Attach(run.World);
        run.World.Loop.AddSystem(PlayerLoopStage.Input, tags);
        var passes = new List<IRaylibPass> { new UiPass() };
        passes.Add(new SubmitMark(recorder));
        if (o.ScreenshotPath != null) passes.Add(new BattleShots(o.ScreenshotPath, run.Bot));
        BenchWindow.Run(run.World, "Tarn aim bench", o.Width, o.Height, MaxFrames, passes, run.Bot);

        var frames = Enumerable.Range(0, Math.Min(recorder.Frames, tags.Frames) - 1).Where(tags.FullStageAim).ToArray();
        if (frames.Length == 0) throw new InvalidOperationException("the bot never aimed with a whole stage standing");
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(run.Bot.Summary ?? "autoplay: the battle did not finish");
        Console.WriteLine(string.Create(inv, $"aim: {o.Width}x{o.Height}, no frame cap; {frames.Length} of {recorder.Frames} frames aimed with every target of the stage alive"));
        Line("frame ms", frames.Select(recorder.FrameMs));
        Line("  world step ms (input, behaviours, physics, AI, timers, tweens)", frames.Select(recorder.UpdateMs));
        Line("  draw+present ms", frames.Select(recorder.DrawMs));
        Line("    drawing submitted ms (render lists, UI, GL calls)", frames.Select(recorder.SubmitMs));
        Line("      inside GL draw calls ms", frames.Select(recorder.GlDrawMs));
        Line("    present ms (buffer swap, software rasteriser)", frames.Select(f => recorder.DrawMs(f) - recorder.SubmitMs(f)));
        // C#: the world's step, and the drawing up to the GL calls; GL and the swap are the driver's.
        var share = frames.Select(f => (recorder.UpdateMs(f) + recorder.SubmitMs(f) - recorder.GlDrawMs(f)) / recorder.FrameMs(f)).ToArray();
        var step = frames.Select(f => recorder.UpdateMs(f) / recorder.FrameMs(f)).ToArray();
        Console.WriteLine(string.Create(inv, $"C# share of the frame: median {100 * FrameStats.Median(share):0.0} % (world step {100 * FrameStats.Median(step):0.0} %, drawing outside GL calls the rest)"));
    }

    private static void Line(string label, IEnumerable<double> ms)
    {
        var values = ms.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {FrameStats.Median(values):0.00}, p95 {FrameStats.Percentile(values, 95):0.00}, max {values.Max():0.00}"));
    }
}
