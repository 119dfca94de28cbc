/*
 * Boots the whole game headless on freshly built shipped content and checks how it starts. The
 * constructor builds the content and creates a host but does not start it, so a test can still
 * change the built files or replace the host before it calls GameBoot.Start. After that a test
 * steps frames until a log line or a UI object shows the wanted state, then checks the log, the
 * scene and the files. Lookups and taps go through GameScreen, which reads the UI from a static
 * root, so hosts are used one after the other.
 */
using Tarn.ContentBuilder;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Integration.Tests;

/// <summary>The whole game, headless, on the shipped content: start-up, first-run extraction, the launch of the scripts, the menu.</summary>
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so a test gets its own folder with its own
    /// content and player data, and starts as a first run.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-game-").FullName;
    private readonly EngineHost _host;

    public GameStartTests()
    {
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(RepositoryRoot(), "content"), content).Run(force: true);
        _host = new GameComposition
        {
            Engine = new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = content, PersistentDataPath = Path.Combine(_root, "data") },
        }.CreateHost();
        // Start-up switches the game's logger off; the test reads the whole log, as --log does.
        _host.World.Log.PinnedOn = true;
    }

    /// <summary>
    /// The host is closed before its folder is deleted, because its data folder lies inside. Tests
    /// that closed _host themselves come through here as well, so a second Dispose on the host has
    /// to do no harm.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Matches the whole message, not a part of it, and reads only the log of _host; tests that
    /// open another host search that host's log themselves.
    /// </summary>
    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    [Fact]
    public void The_game_starts_extracts_launches_the_scripts_and_reaches_the_menu()
    {
        // The arguments are evaluated from left to right, so error is already set by Start when it
        // is passed on as the failure message.
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.Equal("Framework version is 190921", _host.Log.Lines[0].Message);

        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the menu was not reached");
        Assert.True(Logged("Main") && Logged("LaunchOk"));
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        Assert.True(ResourceLoad.GetLocalAppInfo().isReleaseOk);
        // The shipped content lies in StreamingAssets, so finding appinfo.json under the update
        // path shows that the first run extracted it.
        Assert.True(File.Exists(Path.Combine(ResourceLoad.GetUpdateResPath(), "appinfo.json")));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        // A player's way through the menus: taps on the buttons, the account answering on a thread of its own.
        TapOn("Btn_Login");
        // The login needs real time to pass, so this wait sleeps between frames, which the plain
        // RunUntil used for the other steps does not promise.
        Assert.True(GameScreen.RunUntilAnswered(_host, () => Find("Btn_Battle1") != null), "logging in did not lead to the camp");
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
        TapOn("Btn_Battle1");
        // The scene's name alone is not enough: the touch panel must be visible too, or the steps
        // after this could act before the battle view is up.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle" && Find("Panel_Touch") != null, 600),
            "the battle view did not come up");
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);

        // The back key reaches the scripts now that the game has launched: in a battle it asks first.
        _host.Input.Key(KeyCode.Escape);
        // The result window serves several purposes, told apart by the page of Ctrl_Kind; page 2
        // is the one expected for the question about leaving.
        Assert.True(_host.RunUntil(() => Find("Com_BattleResult") is Tarn.UI.UiComponent { } d && d.GetController("Ctrl_Kind").SelectedIndex == 2, 60),
            "the back key did not ask before leaving the battle");
        TapOn("Btn_Cancel");
        Assert.True(_host.RunUntil(() => Find("Btn_Battle1") != null, 600), "leaving did not lead back to the camp");
        // In the camp it asks whether to quit, and asked again it stays.
        _host.Input.Key(KeyCode.Escape);
        Assert.True(_host.RunUntil(() => Find("MessageBox") != null, 60), "the back key did not ask before quitting");
        // The same key opens and closes the question, so the first press must have shown the box
        // before the second is sent.
        _host.Input.Key(KeyCode.Escape);
        Assert.True(_host.RunUntil(() => Find("MessageBox") == null, 60), "asked again, the question did not close");
        // No frame is stepped between this call and the check, so both lines must be logged before
        // NotifyQuit returns.
        _host.World.NotifyQuit();
        Assert.True(Logged("OnApplicationQuit") && Logged("progress saved"));
    }

    [Fact]
    public void The_content_as_one_zip_archive_made_by_the_zip_tool_starts_and_plays_like_the_folder()
    {
        // The archive holds the built tree under "assets/", as the README offers it.
        var tree = Path.Combine(_root, "zipped");
        // The copy puts the tree below "assets", and zip runs in the parent folder with that
        // relative name, so the entry names begin with "assets/" and not with a path of this
        // machine.
        FileTree.Copy(Path.Combine(_root, "StreamingAssets"), Path.Combine(tree, "assets"));
        var archive = Path.Combine(_root, "StreamingAssets.zip");
        var zip = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("zip", ["-q", "-r", "-9", archive, "assets"]) { WorkingDirectory = tree })!;
        zip.WaitForExit();
        Assert.Equal(0, zip.ExitCode);
        // The host from the constructor was never started. It is closed before another opens
        // because the scene check below uses the static SceneManager, which names no host.
        _host.Dispose();

        // This host reads the archive file where the others read a folder, and it has a data
        // folder of its own, so nothing extracted elsewhere can help it start.
        using var host = new EngineHost(new EngineOptions { StreamingAssetsPath = archive, PersistentDataPath = Path.Combine(_root, "zipdata") });
        host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(host.World, out var error), error);
        Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.Message == "menu ready"), 3000), "the menu was not reached");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_truncated_menu_bundle_stops_the_launch_with_a_message_naming_it_instead_of_an_empty_title()
    {
        var bundle = Path.Combine(_root, "StreamingAssets", "pkg", "res", "assetbundle_ui_menu.bundle");
        var bytes = File.ReadAllBytes(bundle);
        // Keeps the first third of the file, rounded down: 1000 bytes would leave 333. The file
        // still exists, so the launch meets a bundle it cannot load, not a missing one.
        File.WriteAllBytes(bundle, bytes[..(bytes.Length / 3)]);

        // Start itself still succeeds; the damage comes to light only in the frames that follow,
        // as a message window.
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => GameScreen.Find("更新提示界面") != null, 3000), "no message window came up");

        var shown = GameScreen.Text("Txt_Tip");
        Assert.Contains("Launch.lua:", shown);
        Assert.Contains("UI package Menu could not be loaded", shown);
        Assert.Contains(_host.Log.Lines, l => l.Message.StartsWith("start-up stopped: ", StringComparison.Ordinal) && l.Message.Contains("UI package Menu"));
        // The window alone would not prove that the launch stopped; the absence of both lines
        // shows that it neither completed nor went on to the menu.
        Assert.False(Logged("LaunchOk"));
        Assert.False(Logged("menu ready"));
    }

    [Fact]
    public void A_second_start_finds_the_resources_extracted_and_launches_again()
    {
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000));
        // Taken before the host closes, to be compared after the second launch: an equal write
        // time means that the file was not extracted again.
        var extracted = File.GetLastWriteTimeUtc(Path.Combine(ResourceLoad.GetUpdateResPath(), "appinfo.json"));
        _host.Dispose();

        // Both folders are the first host's, which makes this a restart of the same installation.
        // The using closes the host at the end of the method, before Dispose deletes the folder.
        using var again = new EngineHost(new EngineOptions
        {
            StreamingAssetsPath = Path.Combine(_root, "StreamingAssets"),
            PersistentDataPath = Path.Combine(_root, "data"),
        });
        again.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(again.World, out error), error);
        Assert.True(again.RunUntil(() => again.Log.Lines.Any(l => l.Message == "menu ready"), 3000));
        Assert.Equal(extracted, File.GetLastWriteTimeUtc(Path.Combine(ResourceLoad.GetUpdateResPath(), "appinfo.json")));
    }

    private static Tarn.UI.UiObject Find(string name) => GameScreen.Find(name);

    private void TapOn(string name) => GameScreen.TapOn(_host, name);

    private static string RepositoryRoot() => GameScreen.RepositoryRoot();
}
