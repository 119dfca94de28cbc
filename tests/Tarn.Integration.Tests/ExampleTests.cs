using System.Numerics;
using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// Each folder of examples/ built by the real builder and started headless from its scene 0, as the game starts:
/// the script's scene turns, the button's press changes its text, and the bot wins the battle stage.
/// </summary>
public sealed class ExampleTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-example-").FullName;
    private EngineHost _host;

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Builds examples/<paramref name="name"/> into a folder of the test and boots it with updates off.</summary>
    private EngineHost Boot(string name) => BootFolder(Path.Combine(GameScreen.RepositoryRoot(), "examples", name));

    private EngineHost BootFolder(string source)
    {
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(source, content).Run(force: true);
        _host = new GameComposition
        {
            Engine = new EngineOptions { StreamingAssetsPath = content, PersistentDataPath = Path.Combine(_root, "data") },
            UpdateMode = false,
        }.CreateHost();
        _host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        return _host;
    }

    private bool Logged(string prefix) => _host.Log.Lines.Any(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    // A sample reads clean: no error, and no warning but those of the C modules this machine lacks.
    private void AssertNoErrorsOrWarnings() =>
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error
                                                    || (l.Level == LogLevel.Warning && !l.Message.StartsWith("Lua module ", StringComparison.Ordinal)));

    [Fact]
    public void The_scene_script_loads_its_scene_and_turns_the_block_with_the_moon_going_round()
    {
        var host = Boot("scene-script");
        Assert.True(host.RunUntil(() => Logged("scene-script: the Turntable scene is up"), 600), "the scene did not come up");
        var block = GameObject.Find("Block").Transform;
        var moon = GameObject.Find("Moon").Transform;
        var turned = block.Rotation;
        var moonAt = moon.Position;

        host.RunFrames(30);
        Assert.True(Quaternion.Dot(turned, block.Rotation) < 0.99f, "the block did not turn");
        Assert.True(Vector3.Distance(moonAt, moon.Position) > 0.5f, "the moon did not move");
        // 90 degrees a second: a full turn within five seconds of game time.
        Assert.True(host.RunUntil(() => Logged("scene-script: turn 1 done"), 300), "no full turn was logged");
        Assert.Contains(host.Log.Lines, l => l.Message == "scene-script: Main.lua is running");
        AssertNoErrorsOrWarnings();
    }

    [Fact]
    public void A_tap_on_the_ui_buttons_button_changes_the_counters_text()
    {
        var host = Boot("ui-button");
        Assert.True(host.RunUntil(() => Logged("ui-button: the button is up"), 600), "the view did not come up");
        Assert.Equal("Not pressed yet", GameScreen.Text("Txt_Count"));

        GameScreen.TapOn(host, "Btn_Press");
        Assert.Equal("Pressed once", GameScreen.Text("Txt_Count"));
        Assert.True(Logged("ui-button: pressed 1"));
        GameScreen.TapOn(host, "Btn_Press");
        Assert.Equal("Pressed 2 times", GameScreen.Text("Txt_Count"));

        // A tap beside the button presses nothing.
        var button = GameScreen.Find("Btn_Press")!;
        var corner = button.LocalToGlobal(Vector2.Zero);
        GameScreen.Tap(host, corner.X - 40, corner.Y - 40);
        Assert.Equal("Pressed 2 times", GameScreen.Text("Txt_Count"));
        AssertNoErrorsOrWarnings();
    }

    [Fact]
    public void The_bot_wins_the_battle_stage_with_its_two_soldiers_and_it_starts_again()
    {
        var host = Boot("battle-stage");
        Assert.True(host.RunUntil(() => Logged("battle-stage: the stage is up"), 600), "the stage did not come up");
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
        Assert.Equal("第 1 / 1 关", GameScreen.Text("Txt_Stage"));
        Assert.Equal("×6", GameScreen.Text("Txt_Bullet"));

        host.World.Input.Provider = new AutoplayBot();
        Assert.True(host.RunUntil(() => Logged("battle-stage: won, "), 6000), "the bot did not win the stage");
        var won = host.Log.Lines.First(l => l.Message.StartsWith("battle-stage: won, ", StringComparison.Ordinal)).Message;
        // Both soldiers pay (10 + 15) and the battle its reward (50); the barrel may be shot too (5).
        Assert.Matches(@"^battle-stage: won, (75|80) coins, \d head shots, [1-3] stars$", won);
        Assert.Contains(host.Log.Lines, l => l.Message == "autoplay: stage 1 won");
        Assert.True(host.RunUntil(() => host.Log.Lines.Count(l => l.Message == "battle-stage: the stage is up") == 2, 600), "the stage did not start again");
        AssertNoErrorsOrWarnings();
    }

    /// <summary>
    /// The least a content folder needs: a scene list whose scene 0 holds GameMain (here the game's, shared) and
    /// Main.lua. Without the script the start-up stops with a line naming it, even with no tip table to word it.
    /// </summary>
    [Theory]
    [InlineData(true, "LaunchOk")]
    [InlineData(false, "start-up stopped: 游戏启动失败 · The game could not start: Lua script file Main.lua was not found")]
    public void The_least_content_boots_and_without_its_main_script_stops_saying_so(bool withMain, string line)
    {
        var source = Path.Combine(_root, "least");
        Directory.CreateDirectory(Path.Combine(source, "scenes"));
        File.WriteAllText(Path.Combine(source, "scenes", "SceneList.json"), """["Main"]""");
        File.WriteAllText(Path.Combine(source, SourceTree.SharedFile),
            $$"""{ "scenes/Main.json": "{{Path.Combine(GameScreen.RepositoryRoot(), "content", "scenes", "Main.json")}}" }""");
        if (withMain)
        {
            Directory.CreateDirectory(Path.Combine(source, "lua"));
            File.WriteAllText(Path.Combine(source, "lua", "Main.lua"), """
                function Main() end
                function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
                """);
        }

        var host = BootFolder(source);
        Assert.True(host.RunUntil(() => Logged(line), 300), string.Join("\n", host.Log.Lines.Select(l => l.Message)));
        Assert.Equal(!withMain, host.Log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
