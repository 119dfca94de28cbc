using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>Clicks sent to the real game window by xdotool, on a virtual screen.</summary>
public sealed class WindowClickTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-click-").FullName;
    private VirtualScreen _screen;

    public void Dispose()
    {
        _screen?.Dispose();
        Directory.Delete(_root, true);
    }

    // The middle of the title menu's Quit button in the 540 x 960 window (top-left origin, as xdotool counts).
    private const string QuitX = "270";
    private const string QuitY = "780";

    /// <summary>
    /// xdotool's click leaves a few milliseconds between press and release, the chained form none: both
    /// usually fall between two frames. The game only quits if the click reached the button.
    /// </summary>
    [SkippableTheory]
    [InlineData("click 1")]
    [InlineData("mousedown 1 mouseup 1")]
    public void A_click_between_two_frames_presses_the_title_menus_quit_button(string click)
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the click test needs a virtual screen.");
        Skip.IfNot(VirtualScreen.HasXdotool, "xdotool is missing (install the xdotool package): the click test sends its clicks with it.");

        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);
        using var game = GameProcess.Start(["--content", content, "--data-dir", Path.Combine(_root, "data"), "--log"], _screen.Display);
        game.WaitForLine("menu ready", TimeSpan.FromSeconds(60));
        var window = _screen.Xdotool("search", "--sync", "--name", "^Tarn$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        _screen.Xdotool(["mousemove", "--window", window, QuitX, QuitY, .. click.Split(' ')]);

        // Without a frame limit only the button ends the game.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the click did not reach the Quit button: " + game.Stdout);
        Assert.True(game.ExitCode == 0, game.Stderr);
        Assert.Contains("OnApplicationQuit", game.Stdout);
    }
}
