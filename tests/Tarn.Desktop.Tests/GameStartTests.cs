using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>The headless executable on built content: how it starts, and how it stops on damaged content.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-start-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Content => Path.Combine(_root, "StreamingAssets");

    private (int exitCode, string stdout, string stderr) Run(params string[] more) =>
        GameProcess.Run(["--headless", "--fast", "--content", Content, "--data-dir", Path.Combine(_root, "data"), .. more]);

    [Fact]
    public void The_log_starts_with_the_framework_version_and_a_damaged_scene_list_stops_with_one_line()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);

        var (exitCode, stdout, stderr) = Run("--frames", "5", "--log");
        Assert.True(exitCode == 0, stderr);
        Assert.StartsWith("Framework version is ", stdout);

        File.WriteAllText(Path.Combine(Content, "Scenes", "SceneList.json"), "[\"Main\",");
        (exitCode, stdout, stderr) = Run("--frames", "5");
        Assert.Equal(1, exitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.Desktop: The scene list ", line);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    [Fact]
    public void An_autoplay_run_without_the_log_prints_the_bots_verdict_alone()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);

        var (exitCode, stdout, stderr) = Run("--autoplay");

        Assert.True(exitCode == 0, stderr);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^autoplay: game finished, 12 of 12 battles won, \d+ coins$", line);
    }

    [Fact]
    public void Ctrl_c_quits_through_the_games_own_quit()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);
        using var game = GameProcess.Start(["--headless", "--content", Content, "--data-dir", Path.Combine(_root, "data"), "--log"]);
        game.WaitForLine("LaunchOk", TimeSpan.FromSeconds(60));

        game.Interrupt();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game went on after Ctrl+C");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("OnApplicationQuit", game.Stdout);
    }
}
