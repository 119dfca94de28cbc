using Tarn.Engine;
using Tarn.Engine.Raylib;

namespace Tarn.FrameBench;

/// <summary>The benchmarks' devices: a window without a frame cap, its renderer with the given passes, its sound, and input from a bot or the window.</summary>
internal static class BenchWindow
{
    /// <summary>Runs <paramref name="frames"/> frames; <paramref name="screenshotPath"/>, when set, gets the last one's picture.</summary>
    public static void Run(EngineWorld world, string title, int width, int height, int frames, IEnumerable<IRaylibPass> passes, IInputProvider input = null, string screenshotPath = null)
    {
        using var window = WindowHost.Open(world, new WindowOptions { Width = width, Height = height, Title = title, Fast = true, Frames = frames });
        using var renderer = new RaylibRenderer(passes) { ScreenshotPath = screenshotPath, ScreenshotFrame = frames };
        using var audio = RaylibAudioBackend.Open();
        world.UseDevices(renderer, audio, input ?? new RaylibInput());
        window.Run(CancellationToken.None);
    }
}
