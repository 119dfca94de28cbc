using Tarn.Desktop;

namespace Tarn.Desktop.Tests;

public sealed class DesktopOptionsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-options-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string[] Args(string line) => line.Replace("{root}", _root).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("--data-dir {root}/afile", "--data-dir {root}/afile is a file, not a folder")]
    [InlineData("--content {root}/nowhere", "--content {root}/nowhere does not exist")]
    [InlineData("--headless --screenshot {root}/shot.png", "--screenshot needs the window: leave out --headless")]
    [InlineData("--screenshot {root}/missing/shot.png", "--screenshot: the folder {root}/missing does not exist")]
    [InlineData("--screenshot {root}", "--screenshot {root} is a folder; name a PNG file")]
    [InlineData("--frames 10 --at-frame 20 --screenshot {root}/shot.png", "--at-frame 20 is past --frames 10: the picture would never be taken")]
    [InlineData("--at-frame 5", "--at-frame needs --screenshot")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--game-server", "--game-server needs a value")]
    [InlineData("--battle 3", "--battle and --runs need --autoplay")]
    [InlineData("--autoplay --battle 2 --runs 0", "--runs needs 1 or more")]
    [InlineData("--autoplay beginner", "unknown option 'beginner'")]
    public void Options_that_cannot_do_what_they_say_are_refused_with_one_reason(string line, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "afile"), "");
        Assert.Null(DesktopOptions.Parse(Args(line), out var error));
        Assert.Equal(reason.Replace("{root}", _root), error);
    }

    [Theory]
    [InlineData("/", "--data-dir / is a system folder; name a folder of its own for the game's data")]
    [InlineData("/usr", "--data-dir /usr is a system folder; name a folder of its own for the game's data")]
    [InlineData("/etc/", "--data-dir /etc is a system folder; name a folder of its own for the game's data")]
    [InlineData("/tmp", "--data-dir /tmp is a system folder; name a folder of its own for the game's data")]
    [InlineData("/proc/self", "--data-dir /proc/self is a system folder; name a folder of its own for the game's data")]
    [InlineData("{root}/afile/data", "--data-dir {root}/afile/data is not writable: ")]
    public void A_data_folder_that_is_a_system_folder_or_not_writable_is_refused(string folder, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "afile"), "");
        Assert.Null(DesktopOptions.Parse(["--data-dir", folder.Replace("{root}", _root)], out var error));
        Assert.StartsWith(reason.Replace("{root}", _root), error);
    }

    [Fact]
    public void A_new_data_folder_is_made_and_left_empty_by_the_check()
    {
        var folder = Path.Combine(_root, "new", "data");
        Assert.NotNull(DesktopOptions.Parse(["--data-dir", folder], out var error));
        Assert.Null(error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void Paths_are_resolved_against_the_current_folder_and_a_sound_set_parses()
    {
        var options = DesktopOptions.Parse(Args("--content {root} --frames 30 --at-frame 30 --screenshot shot.png --game-server 127.0.0.1:7100"), out var error);
        Assert.Null(error);
        Assert.Equal("127.0.0.1:7100", options.GameServer);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal(_root, options.ContentPath);
        Assert.Equal(30, options.ScreenshotFrame);
        // Without --size the window's remembered size is used; with it, the size asked for.
        Assert.False(options.SizeGiven);
        Assert.True(DesktopOptions.Parse(Args("--size 800x600"), out _).SizeGiven);
    }

    [Theory]
    [InlineData("--autoplay", "expert", 0, 1, 1)]
    [InlineData("--autoplay novice --battle 4 --runs 25 --seed 9", "novice", 4, 25, 9)]
    [InlineData("--autoplay expert --headless", "expert", 0, 1, 1)]
    public void The_bot_takes_its_skill_the_battle_the_runs_and_a_seed(string line, string skill, int battle, int runs, int seed)
    {
        var options = DesktopOptions.Parse(Args(line), out var error);
        Assert.Null(error);
        Assert.Equal((true, skill, battle, runs, seed), (options.Autoplay, options.AutoplaySkill, options.AutoplayBattle, options.AutoplayRuns, options.AutoplaySeed));
    }
}
