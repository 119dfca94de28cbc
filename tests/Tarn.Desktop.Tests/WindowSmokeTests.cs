/*
 * Runs the game on an Xvfb screen up to a frame limit, has it write a screenshot and checks
 * colours at chosen pixels of the decoded picture. Each test starts its own screen, skips itself
 * when there is none, builds the content into a temporary folder and passes the screen's display
 * to GameProcess.Run. The exit code is checked before the picture is read, so a failed run shows
 * the game's stderr instead of a missing file.
 */
using StbImageSharp;
using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>Starts the real executable in a window on a virtual screen and looks at what it drew.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-smoke-").FullName;
    private VirtualScreen _screen;

    public void Dispose()
    {
        // Null when Xvfb did not come up and the test was skipped.
        _screen?.Dispose();
        Directory.Delete(_root, true);
    }

    [SkippableFact]
    public void The_game_opens_a_window_and_draws_the_battle_scene()
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the window smoke test needs a virtual screen.");
        var display = _screen.Display;

        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);
        var shot = Path.Combine(_root, "shot.png");
        var (exitCode, _, stderr) = GameProcess.Run(
            ["--content", content, "--data-dir", Path.Combine(_root, "data"), "--scene", "3", "--frames", "20", "--screenshot", shot], display);
        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + stderr);

        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Sky above, ground below, objects between: a drawn frame has many colours.
        var colours = new HashSet<int>();
        // Samples one pixel in 97, about 5,300 of 518,400. The step is a multiple of 3, so i stays
        // on a red byte, and 97 shares no factor with the width of 540, so the samples do not line
        // up in a few columns. The three bytes are packed into one int to count as one colour.
        for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 20, $"the picture looks blank ({colours.Count} colours)");
        // Both points lie on the middle column, 40 rows from the top and 60 from the bottom.
        var top = Pixel(image, 270, 40);
        var bottom = Pixel(image, 270, 900);
        Assert.True(top.b > top.g && bottom.g > bottom.b, $"sky {top} should be blue above ground {bottom}, else the picture is upside down");
    }

    [SkippableFact]
    public void After_the_camp_s_weapon_holder_the_UI_goes_on_drawing_over_the_3D_view()
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the window smoke test needs a virtual screen.");

        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);
        var shot = Path.Combine(_root, "shot.png");
        // The bot logs in and starts the first battle from the camp, whose holder drew the rifle.
        var (exitCode, stdout, stderr) = GameProcess.Run(
            ["--content", content, "--data-dir", Path.Combine(_root, "data"), "--autoplay", "--log", "--frames", "300", "--screenshot", shot], _screen.Display);
        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + stderr);
        // Shows that the bot got past the login, so the pixel below is not judged on the login
        // screen.
        Assert.Contains("login ok", stdout);

        // The top left is the camp's title bar or the battle's stage chip, both dark; the sky behind them is light.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var (r, g, b) = Pixel(image, 95, 40);
        // A sum of 300 is an average of 100 per channel. The camera background named in the sky
        // test, (153, 204, 245), would give 602.
        Assert.True(r + g + b < 300, $"the UI is missing: ({r}, {g}, {b}) at the top left");
    }

    [SkippableFact]
    public void The_camp_clears_with_its_sky_gradient_not_a_flat_colour()
    {
        _screen = VirtualScreen.Start();
        Skip.If(_screen == null, "Xvfb could not start on this machine (install the xvfb package): the window smoke test needs a virtual screen.");
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), content).Run(force: true);
        var shot = Path.Combine(_root, "camp.png");
        var (exitCode, _, stderr) = GameProcess.Run(
            ["--content", content, "--data-dir", Path.Combine(_root, "data"), "--scene", "2", "--frames", "20", "--screenshot", shot], _screen.Display);
        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + stderr);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var top = Pixel(image, 270, 4);
        var lower = Pixel(image, 270, 150);
        // The camera's own background is (153, 204, 245); the sky is deeper blue at the top and paler towards the horizon.
        Assert.NotEqual((153, 204, 245), top);
        // Blue minus red measures how deep the blue is. A flat clear gives the same value at both
        // points (245 - 153 = 92 for the camera's background), so the margin of 10 fails it.
        Assert.True(top.b - top.r > lower.b - lower.r + 10, $"sky top {top} should be a deeper blue than {lower} nearer the horizon");
        Assert.True(top.r < lower.r && top.g < lower.g, $"sky top {top} should be darker than {lower}");
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        // Rows are stored top first, three bytes per pixel: (270, 40) in a 540 wide image starts
        // at (40 * 540 + 270) * 3 = 65610. x and y must lie inside the image.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
