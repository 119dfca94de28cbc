using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>Texts in a window keep every glyph: the glyph pages grow with what the texts use.</summary>
public sealed class WindowTextTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-text-").FullName;
    private VirtualScreen _screen;

    public void Dispose()
    {
        _screen?.Dispose();
        Directory.Delete(_root, true);
    }

    [SkippableTheory]
    // A size whose glyph set overflowed a fixed-size atlas, and the smallest window.
    [InlineData("600x900")]
    [InlineData("320x480")]
    public void No_glyph_is_dropped_from_the_camp_and_the_battle(string size)
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the test needs a virtual screen.");
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);

        var (exitCode, stdout, stderr) = GameProcess.Run(
            ["--content", content, "--data-dir", Path.Combine(_root, "data"), "--autoplay", "--log", "--frames", "300", "--size", size], _screen.Display);

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + stderr);
        Assert.Contains("login ok", stdout);
        Assert.DoesNotContain("Failed to package character", stdout + stderr);
    }
}
