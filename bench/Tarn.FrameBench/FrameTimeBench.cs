/*
 * Renders the stress scene for a fixed number of frames and prints statistics over those that
 * follow the warm-up. Run loads the fonts, builds the world and scene, hooks a FrameRecorder into
 * the loop and lets BenchWindow drive it to the end. Only then does Report read the recorder,
 * whose frame indexes start at 0 with the first warm-up frame.
 */
using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI.Raylib;

namespace Tarn.FrameBench;

/// <summary>Runs the stress scene in a window without a frame cap and reports frame times and GL calls per frame.</summary>
internal static class FrameTimeBench
{
    public static void Run(BenchOptions o)
    {
        var fonts = o.FontDir ?? Path.Combine(BenchOptions.RepositoryRoot(), "content", "assets", "Fonts", "Faces");
        var font = new FontAsset(new[]
        {
            File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")),
            File.ReadAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf")),
        });
        // One frame more than measured: the last frame's length ends at the next start. The screenshot
        // is taken in that last, unmeasured frame.
        var total = o.Warmup + o.Frames + 1;
        // The recorder's arrays have exactly this many slots, so it must get the same total as the
        // window. With the defaults that is 120 + 600 + 1 = 721.
        var recorder = new FrameRecorder(total);
        var world = new EngineWorld();
        try
        {
            world.Log.Enabled = false;
            StressScene.Init(o.Meshes, o.ParticleSystems, o.UiObjects, font);
            // Must come before the window runs, since the recorder counts a frame only when its
            // input stage calls it.
            recorder.Attach(world);
            BenchWindow.Run(world, "Tarn frame bench", o.Width, o.Height, total, [new UiPass()], screenshotPath: o.ScreenshotPath);
            // Reads the live particles from the world, so it has to happen before the world is
            // disposed below.
            Report(o, recorder, StressScene.LiveParticles(world));
        }
        finally
        {
            world.Dispose();
        }
    }

    private static void Report(BenchOptions o, FrameRecorder r, int particles)
    {
        // The window can be closed early. Without the extra frame's start mark, the last measured
        // frame would have no end to subtract from.
        if (r.Frames < o.Warmup + o.Frames + 1) throw new InvalidOperationException($"the window closed after {r.Frames} frames");
        // With the defaults these are frames 120 to 719; frame 719 ends at the start of frame 720.
        var frames = Enumerable.Range(o.Warmup, o.Frames).ToArray();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frames: {o.Width}x{o.Height}, {o.Meshes} meshes, {o.ParticleSystems} particle systems ({particles} particles live at the end), {o.UiObjects} UI objects; {o.Frames} frames after {o.Warmup} warm-up frames, no frame cap"));
        // Frame 0 is reported apart from the sample, though with --warmup 0 it is also part of it.
        Console.WriteLine(string.Create(inv, $"first frame ms: {r.FrameMs(0):0} (uploads, glyph atlases, shader compiles)"));
        Line("frame ms", frames.Select(r.FrameMs));
        Line("  update ms (input to drawing)", frames.Select(r.UpdateMs));
        Line("  draw+present ms", frames.Select(r.DrawMs));
        Line("    inside GL draw calls ms", frames.Select(r.GlDrawMs));
        Count("GL draw calls per frame", frames.Select(r.Draws));
        Count("GL texture binds per frame", frames.Select(r.TextureBinds));
        Count("GL shader binds per frame", frames.Select(r.ProgramBinds));
        // Count takes ints, so a frame's byte total is capped at int.MaxValue instead of wrapping
        // to a negative number.
        Count("bytes allocated per frame", frames.Select(f => (int)Math.Min(int.MaxValue, r.AllocatedBytes(f))));
        if (o.ScreenshotPath != null) Console.WriteLine($"screenshot: {o.ScreenshotPath}");
    }

    private static void Line(string label, IEnumerable<double> ms)
    {
        var values = ms.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {FrameStats.Median(values):0.00}, p95 {FrameStats.Percentile(values, 95):0.00}, max {values.Max():0.00}"));
    }

    /// <summary>
    /// Widened to double because FrameStats works on doubles; the output is still printed as whole
    /// numbers.
    /// </summary>
    private static void Count(string label, IEnumerable<int> counts)
    {
        var values = counts.Select(c => (double)c).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {FrameStats.Median(values):0}, min {values.Min():0}, max {values.Max():0}"));
    }
}
