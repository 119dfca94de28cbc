using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Integration.Tests;

/// <summary>The shipped content built once; each test damages its own copy.</summary>
public sealed class ShippedContent : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tarn-damaged-").FullName;

    public string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    /// <summary>
    /// The build is the slow part, so it runs once here in the fixture and the tests only copy its
    /// result.
    /// </summary>
    public ShippedContent() => new ContentBuild(Path.Combine(GameScreen.RepositoryRoot(), "content"), StreamingAssets).Run(force: true);

    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>
/// The whole game, headless, on shipped content with one file damaged: what the player sees, what they can do about
/// it, and what the log says, at start-up and after the launch.
/// </summary>
public sealed class DamagedContentTests : IClassFixture<ShippedContent>, IDisposable
{
    private readonly string _root;
    private readonly string _content;
    private readonly string _data;
    private EngineHost _host;

    /// <summary>
    /// xUnit makes a new instance for each test, and the random folder name keeps their copies
    /// apart under the shared root. The game is not started here, so a test can still damage a file
    /// or place a save first.
    /// </summary>
    public DamagedContentTests(ShippedContent shipped)
    {
        _root = Path.Combine(shipped.Root, Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_root, "StreamingAssets");
        _data = Path.Combine(_root, "data");
        FileTree.Copy(shipped.StreamingAssets, _content);
    }

    public void Dispose()
    {
        // The host goes first, so that the game is shut down before the folder it works in is
        // deleted. It is null if the test failed before Start created it.
        _host?.Dispose();
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", "success");
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Lies under the persistent data folder handed to the host, so a save written here before
    /// Start is the one belonging to that game.
    /// </summary>
    private string SaveFile => Path.Combine(_data, "KV", "save", "progress.json");

    private void Start()
    {
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", "success");
        NativeEnvironment.Set("QELCORE_ACCOUNT_DELAY_MS", "20");
        _host = new GameComposition { Engine = new EngineOptions { StreamingAssetsPath = _content, PersistentDataPath = _data }, UpdateMode = false }.CreateHost();
        _host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_host.World, out var error), error);
    }

    /// <summary>Cuts the file to a third, as an interrupted copy leaves it.</summary>
    private void Truncate(string relative)
    {
        var path = Path.Combine(_content, relative);
        var bytes = File.ReadAllBytes(path);
        // Integer division: a 10-byte file keeps its first 3 bytes. The file still exists
        // afterwards, so what is tested is unreadable content and not a missing file.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
    }

    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    /// <summary>
    /// Collects errors since the host was created. A test interested only in later ones has to note
    /// the count beforehand.
    /// </summary>
    private List<string> Errors() => _host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    private static string MessageText() => ((UiTextField)((UiComponent)GameScreen.Find("MessageBox")).GetChild("Txt_Info")).Text;

    /// <summary>
    /// A field can hold the right text and still show nothing. This asks for a font that resolves
    /// to a live asset with at least one face, and a null on the way gives false.
    /// </summary>
    private static bool Drawable(UiTextField field) =>
        UiFontManager.GetFont(field.EffectiveFont)?.Native is FontAsset { IsDestroyed: false, Faces.Count: > 0 };

    /// <summary>
    /// Needs the login and camp files whole, so tests that damage a later step call this first and
    /// truncate afterwards.
    /// </summary>
    private void ToCamp()
    {
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the title was not reached");
        GameScreen.TapOn(_host, "Btn_Login");
        Assert.True(GameScreen.RunUntilAnswered(_host, () => GameScreen.Find("Btn_Battle1") != null), "logging in did not lead to the camp");
    }

    [Fact]
    public void A_damaged_shipped_index_shows_its_message_in_a_real_font_with_retry_and_quit_and_quit_ends_the_game()
    {
        Truncate(Path.Combine("pkg", "assetinfo.json"));
        Start();

        Assert.True(_host.RunUntil(() => GameScreen.Find("更新提示界面") != null, 600), "no message window came up");
        var tip = (UiTextField)GameScreen.Find("Txt_Tip");
        Assert.Contains("The game files are damaged", tip.Text);
        Assert.Contains("assetinfo.json", tip.Text);
        Assert.True(Drawable(tip), "the message has no font to be drawn with");
        var retry = (UiButton)GameScreen.Find("Btn_Sure");
        var quit = Assert.IsType<UiButton>(GameScreen.Find("Btn_Quit"));
        // At this early stage the captions are in both Chinese and English, unlike the message for
        // a stopped launch, whose buttons are in Chinese only.
        Assert.Equal(("提示 Notice", "重试 Retry", "退出 Quit"), (((UiTextField)GameScreen.Find("Txt_Title")).Text, retry.Title, quit.Title));
        Assert.True(Drawable((UiTextField)quit.GetChild("title")));
        Assert.Single(_host.Log.Lines, l => l.Message.StartsWith("the bundle index does not name the fonts", StringComparison.Ordinal));
        // The error must appear once and name the file, so that the log alone is enough to find
        // the damage.
        Assert.Single(Errors(), e => e.StartsWith("start-up stopped: ", StringComparison.Ordinal) && e.Contains("assetinfo.json"));

        GameScreen.TapOn(_host, "Btn_Quit");
        Assert.True(_host.World.App.QuitRequested);
        Assert.True(Logged("quit at the start-up message"));
        Assert.Null(GameScreen.Find("更新提示界面"));
    }

    [Fact]
    public void Quitting_at_a_launch_stopped_by_a_damaged_bundle_runs_the_quit_and_keeps_the_players_save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        const string saved = """{ "coins": 480, "stars": { "1": 3 } }""";
        File.WriteAllText(SaveFile, saved);
        // The index is whole here, so start-up gets further than with a damaged index and stops at
        // the menu's UI package.
        Truncate(Path.Combine("pkg", "res", "assetbundle_ui_menu.bundle"));
        Start();

        Assert.True(_host.RunUntil(() => GameScreen.Find("更新提示界面") != null, 3000), "no message window came up");
        Assert.Contains("UI package Menu could not be loaded", GameScreen.Text("Txt_Tip"));
        Assert.Equal(["重试", "退出"], new[] { ((UiButton)GameScreen.Find("Btn_Sure")).Title, ((UiButton)GameScreen.Find("Btn_Quit")).Title });

        GameScreen.TapOn(_host, "Btn_Quit");
        Assert.True(_host.World.App.QuitRequested);
        // The button only raises the quit request. No outer loop acts on it here, so the test
        // itself sends the notification that runs the game's quit handlers.
        _host.World.NotifyQuit();
        Assert.True(Logged("OnApplicationQuit"));
        // The launch stopped before the save was read, so the game holds no real progress. Writing
        // it out on quitting would replace the player's coins and stars, hence the save is skipped
        // and the file must be unchanged.
        Assert.True(Logged("progress not saved: the save was not read"));
        Assert.Equal(saved, File.ReadAllText(SaveFile));
    }

    [Theory]
    [InlineData("Scenes/Battle.json", "Scene 'Battle' (build index 3) cannot be loaded", "Scene 'Battle' (build index 3) cannot be loaded: ")]
    [InlineData("pkg/res/assetbundle_ui_battle.bundle", "UI package Battle could not be loaded", "ab包：Battle不存在，请检查！")]
    public void A_battle_that_cannot_be_loaded_is_named_to_the_player_who_returns_to_a_working_camp(string damaged, string reason, string logged)
    {
        Start();
        ToCamp();
        // Read while the camp is still up, because the message is expected to quote the battle's
        // name as the button shows it.
        var battleName = ((UiTextField)((UiComponent)GameScreen.Find("Btn_Battle1")).GetChild("Txt_Name")).Text;
        Truncate(damaged);
        var errorsBefore = Errors().Count;

        GameScreen.TapOn(_host, "Btn_Battle1");
        // Both must be there together: the message alone could be standing over a scene without
        // its camp.
        Assert.True(_host.RunUntil(() => GameScreen.Find("MessageBox") != null && GameScreen.Find("Btn_Battle1") != null, 900),
            "the camp did not come back with a message");
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
        Assert.StartsWith("「" + battleName + "」无法载入，游戏文件已损坏：\n", MessageText());
        Assert.Contains(reason, MessageText());
        // One line says what failed; nothing repeats it frame after frame.
        _host.RunFrames(120);
        Assert.Equal(1, Errors().Count - errorsBefore);
        Assert.Contains(Errors(), e => e.StartsWith(logged, StringComparison.Ordinal));

        GameScreen.TapOn(_host, "Btn_Ok");
        Assert.Null(GameScreen.Find("MessageBox"));
        // The camp works: its scenery stays whole once unused bundles have closed, and a battle can be chosen.
        _host.RunSeconds(3);
        var meshes = SceneManager.GetActiveScene().RootObjects.SelectMany(r => r.GetComponentsInChildren<MeshFilter>()).ToList();
        // Assert.All passes on an empty list, so this makes sure there are meshes to check.
        Assert.NotEmpty(meshes);
        Assert.All(meshes, f => Assert.True(f.Mesh is { IsDestroyed: false }, f.GameObject.Name));
        Assert.NotNull(GameScreen.Find("Btn_Battle1"));
    }

    [Fact]
    public void A_camp_that_cannot_be_loaded_after_the_login_keeps_the_title_with_the_message()
    {
        Start();
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the title was not reached");
        // Cut only once the title is up, so the login itself works and the failure falls on the
        // change to the camp scene.
        Truncate("Scenes/Game.json");

        GameScreen.TapOn(_host, "Btn_Login");
        // Waits for the login button as well as the message, since the player needs a working
        // title to try again from.
        Assert.True(GameScreen.RunUntilAnswered(_host, () => GameScreen.Find("MessageBox") != null && GameScreen.Find("Btn_Login") != null),
            "the title did not come back with a message");
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        Assert.StartsWith("「营地」无法载入", MessageText());
        Assert.Contains("Scene 'Game' (build index 2) cannot be loaded", MessageText());
        Assert.Single(Errors(), e => e.StartsWith("Scene 'Game'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camp_that_cannot_be_loaded_after_a_battle_offers_retry_which_works_once_the_file_is_whole_again()
    {
        Start();
        ToCamp();
        var scene = Path.Combine(_content, "Scenes", "Game.json");
        // The whole bytes are kept so the file can be restored later. The camp has already loaded
        // once by now, so the test also shows that returning to it reads the scene file again.
        var whole = File.ReadAllBytes(scene);
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => GameScreen.Find("Panel_Touch") != null, 900), "the battle view did not come up");
        Truncate("Scenes/Game.json");

        // Leaving the battle: the back key asks, and leaving goes to the camp, which cannot be loaded.
        _host.Input.Key(KeyCode.Escape);
        Assert.True(_host.RunUntil(() => GameScreen.Find("Btn_Cancel") != null, 60));
        // In this question Btn_Cancel is the choice that leaves the battle. The message that
        // follows uses the same button names with other meanings: Btn_Ok retries and Btn_Cancel
        // quits.
        GameScreen.TapOn(_host, "Btn_Cancel");
        Assert.True(_host.RunUntil(() => GameScreen.Find("MessageBox") != null, 900), "no message came up");
        Assert.StartsWith("「营地」无法载入", MessageText());
        var box = (UiComponent)GameScreen.Find("MessageBox");
        Assert.Equal(["重试", "退出"], new[] { ((UiButton)box.GetChild("Btn_Ok")).Title, ((UiButton)box.GetChild("Btn_Cancel")).Title });

        // Restored before the tap, because the retry loads the scene from disk again.
        File.WriteAllBytes(scene, whole);
        GameScreen.TapOn(_host, "Btn_Ok");
        Assert.True(_host.RunUntil(() => GameScreen.Find("Btn_Battle1") != null, 900), "retrying did not lead to the camp");
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
    }

    /// <summary>Overwrites every entry of a bundle after its manifest, leaving its directory whole, so it opens but reads nothing.</summary>
    private void DamageEntries(string relative)
    {
        var path = Path.Combine(_content, relative);
        var bytes = File.ReadAllBytes(path);
        // The end record's last fields give where the directory starts; the manifest is the archive's first entry.
        var end = Enumerable.Range(0, bytes.Length - 21).Last(i => BitConverter.ToUInt32(bytes, i) == 0x06054b50);
        var directory = (int)BitConverter.ToUInt32(bytes, end + 16);
        var second = Enumerable.Range(4, directory - 4).First(i => BitConverter.ToUInt32(bytes, i) == 0x04034b50);
        bytes.AsSpan(second, directory - second).Fill(0xff);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    // Cut short, as an interrupted copy leaves it: the archive's directory is gone and the file does not open.
    [InlineData("cut", "bundle assetbundle_battle.bundle is damaged: End of Central Directory record could not be found.")]
    // Overwritten inside: the file opens, its assets' bytes do not come out.
    [InlineData("entries", "bundle assetbundle_battle.bundle is damaged: asset 'assets/runresource/assetbundle/battle/")]
    public void A_title_scene_whose_bundle_is_damaged_names_the_bundle_and_offers_retry_and_quit(string damage, string reason)
    {
        // The scenery's meshes live in this bundle; the title scene cannot be built without them.
        var bundle = Path.Combine("pkg", "res", "assetbundle_battle.bundle");
        if (damage == "cut") Truncate(bundle);
        else DamageEntries(bundle);
        Start();

        Assert.True(_host.RunUntil(() => GameScreen.Find("MessageBox") != null, 3000), "no message came up");
        Assert.True(Logged("LaunchOk"));
        Assert.StartsWith("「TARN」无法载入", MessageText());
        Assert.Contains("Scene 'Login' (build index 1) cannot be loaded: " + reason, MessageText());
        Assert.Single(Errors(), e => e.StartsWith("Scene 'Login' (build index 1) cannot be loaded: " + reason, StringComparison.Ordinal));
        // The damage is told where it is found, once, and not again as an asset missing or a bundle not loaded.
        if (damage == "cut")
            Assert.Single(_host.Log.Lines, l => l.Message == $"Cannot open bundle '{Path.Combine(_content, bundle)}': End of Central Directory record could not be found.");
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.Contains("was not found") || l.Message == "尚未加载assetbundle");

        GameScreen.TapOn(_host, "Btn_Cancel");
        Assert.True(_host.World.App.QuitRequested);
    }

    [Theory]
    // On the title: the login's scene cannot be built.
    [InlineData("pkg/res/assetbundle_battle.bundle", "「TARN」无法载入")]
    // In the camp: the battle cannot be loaded, and the camp comes back each time.
    [InlineData("Scenes/Battle.json", "「林边」无法载入")]
    public void The_bot_gives_up_on_a_message_that_a_retry_cannot_answer_instead_of_retrying_for_ever(string damaged, string message)
    {
        Truncate(damaged);
        Start();
        var bot = new AutoplayBot();
        _host.World.Input.Provider = bot;

        // The login answers on its own thread: the camp's case waits for it as a player would.
        Assert.True(GameScreen.RunUntilAnswered(_host, () => _host.World.App.QuitRequested), "the bot kept answering the message");
        Assert.True(bot.GaveUp);
        Assert.Single(Errors(), e => e.StartsWith("autoplay: gave up, the same message came back 5 times: " + message, StringComparison.Ordinal));
    }
}
