/*
 * Starts the game as a separate process on freshly built content and judges it by its exit code,
 * its printed lines and the files it leaves. Each test builds the content into its own temporary
 * folder first, then starts the game, in some cases after changing a built file or writing a save.
 * The Run helper returns once the game has ended, while the signal test holds a RunningGame so
 * that it can act on a live process. Content and data share one root, so a second run in a test
 * finds what the first one left.
 */
using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>The headless executable on built content: how it starts, and how it stops on damaged content.</summary>
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so theory rows do not see one another's saves
    /// or damaged files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-start-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Content => Path.Combine(_root, "StreamingAssets");

    /// <summary>
    /// The fixed arguments come first and the test's own follow. The data folder stays the same
    /// between calls, which the freeze test needs for its second start.
    /// </summary>
    private (int exitCode, string stdout, string stderr) Run(params string[] more) =>
        GameProcess.Run(["--headless", "--fast", "--content", Content, "--data-dir", Path.Combine(_root, "data"), .. more]);

    [Fact]
    public void The_log_starts_with_the_framework_version_and_a_damaged_scene_list_stops_with_one_line()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);

        var (exitCode, stdout, stderr) = Run("--frames", "5", "--log");
        Assert.True(exitCode == 0, stderr);
        Assert.StartsWith("Framework version is ", stdout);

        // A JSON array cut off after its comma. It overwrites the built copy, so the repository's
        // content stays whole.
        File.WriteAllText(Path.Combine(Content, "Scenes", "SceneList.json"), "[\"Main\",");
        (exitCode, stdout, stderr) = Run("--frames", "5");
        Assert.Equal(1, exitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.Desktop: The scene list ", line);
        // .NET begins stack trace lines with "   at ", so this shows that the failure was told
        // without a trace.
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    [Fact]
    public void Without_a_user_name_in_the_environment_the_player_is_still_named_after_the_desktop_user()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);

        // Called directly because the Run helper adds --fast and takes no environment.
        var (exitCode, stdout, stderr) = GameProcess.Run(
            // Paced: the login answers in wall time.
            ["--headless", "--content", Content, "--data-dir", Path.Combine(_root, "data"), "--autoplay", "--log", "--frames", "240"],
            environment: new Dictionary<string, string> { ["USER"] = "", ["LOGNAME"] = "" });

        Assert.True(exitCode == 0, stderr);
        Assert.Contains("login ok", stdout);
        // Single fails on a missing or repeated name line, and [5..] drops the five characters of
        // "name=", so "name=ann" gives "ann".
        var name = Assert.Single(File.ReadAllLines(Path.Combine(_root, "data", "qelcore", "account.txt")), l => l.StartsWith("name=", StringComparison.Ordinal))[5..];
        Assert.Equal(Environment.UserName, name);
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

    /// <summary>
    /// The second save is 7 below the largest long, so a win worth 7 coins or more must stop at
    /// 9223372036854775807 instead of wrapping to a negative number. The first row starts from
    /// nothing and only has to end above zero; its second argument is not read.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9223372036854775800, "9223372036854775807")]
    public void The_bots_verdict_reads_the_coins_as_the_camp_shows_them_up_to_the_64_bit_limit(long saved, string after)
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);
        var save = Path.Combine(_root, "data", "KV", "save");
        Directory.CreateDirectory(save);
        // With $$ the doubled braces insert the value and single ones stay JSON: the first row
        // writes {"coins":0,"stars":{},"weapon":1}.
        File.WriteAllText(Path.Combine(save, "progress.json"), $$"""{"coins":{{saved}},"stars":{},"weapon":1}""");

        var (exitCode, stdout, stderr) = Run("--autoplay", "--battle", "1", "--runs", "1", "--seed", "1");

        Assert.True(exitCode == 0, stderr);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^autoplay: battle 1 played 1 times, 1 won, \d+ coins$", line);
        if (saved > 0) Assert.EndsWith($" {after} coins", line);
        else Assert.DoesNotMatch(" 0 coins$", line);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(15)]
    [InlineData(1)]
    public void Ctrl_c_termination_and_hang_up_quit_through_the_games_own_quit(int signal)
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);
        var data = Path.Combine(_root, "data");
        using var game = GameProcess.Start(["--headless", "--content", Content, "--data-dir", data, "--log"]);
        // The signal must not come before the game is up, or the test would judge an interrupted
        // start instead of a quit.
        game.WaitForLine("LaunchOk", TimeSpan.FromSeconds(60));

        // env replaces itself with dotnet and keeps its process id, so the signal reaches the game
        // itself.
        game.Signal(signal);

        // A true result also means the output was read to the end, so the search for
        // OnApplicationQuit below cannot miss a late line.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game went on after signal {signal}");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("OnApplicationQuit", game.Stdout);
        // The quit removes the update folder's temporary twin ("update" and a GUID).
        Assert.DoesNotContain(Directory.GetDirectories(Path.Combine(data, "KV")), d => Path.GetFileName(d) is var name && name.StartsWith("update", StringComparison.Ordinal) && name != "update");
    }

    [Fact]
    public void A_main_thread_stuck_where_the_watchdog_cannot_reach_is_reported_ended_and_told_at_the_next_start()
    {
        new ContentBuild(Path.Combine(GameProcess.RepositoryRoot(), "content"), Content).Run(force: true);
        var main = Path.Combine(Content, "pkg", "Lua", "Main.lua");
        var shipped = File.ReadAllText(main);
        // Hooks are off inside a finalizer, so the call's watchdog never sees this loop.
        File.WriteAllText(main, shipped + "\nlocal shippedMain = Main\nfunction Main() shippedMain() setmetatable({}, { __gc = function() while true do end end }) collectgarbage() end\n");
        var data = Path.Combine(_root, "data");

        var (exitCode, stdout, stderr) = Run("--log");

        Assert.Equal(3, exitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The pattern accepts 10.0 to 19.9 seconds without a frame.
        Assert.Matches(@"^Tarn: the game stopped responding: no frame for 1\d\.\d s, running Main$", line);
        Assert.Contains("the game stopped responding: no frame for", stdout);
        Assert.DoesNotContain("   at ", stdout + stderr);
        var report = File.ReadAllLines(Path.Combine(data, "qelcore", "crash-reports.jsonl")).Last();
        Assert.Contains("\"name\":\"freeze\"", report);
        Assert.Contains("\"callStack\":\"Main\"", report);

        // With the script whole again, what the second run says about a freeze can come only from
        // the data folder.
        File.WriteAllText(main, shipped);
        (exitCode, stdout, stderr) = Run("--frames", "30", "--log");
        Assert.True(exitCode == 0, stderr);
        Assert.Contains("the last run stopped responding and was ended, running Main", stdout);
        // The start-up waits for the player to close the message.
        Assert.DoesNotContain("LaunchOk", stdout);
    }
}
