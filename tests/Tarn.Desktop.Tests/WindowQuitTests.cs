using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>The window quits cleanly with a sound device open: ALSA's null device, named by a home folder of the test's own.</summary>
public sealed class WindowQuitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-quit-").FullName;
    private VirtualScreen _screen;

    public void Dispose()
    {
        _screen?.Dispose();
        Directory.Delete(_root, true);
    }

    [SkippableFact]
    public void With_a_sound_device_the_game_quits_without_an_error()
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the test needs a virtual screen.");
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);

        // Long enough for the camp's music and a click sound to be playing when the window closes.
        var (exitCode, stdout, stderr) = GameProcess.Run(
            ["--content", content, "--data-dir", Path.Combine(_root, "data"), "--autoplay", "--log", "--frames", "400"],
            _screen.Display, new Dictionary<string, string> { ["HOME"] = home });

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + stderr);
        Assert.DoesNotContain("No sound device", stdout);
        Assert.Contains("OnApplicationQuit", stdout);
        Assert.DoesNotContain("Exception", stdout + stderr);
    }
}
