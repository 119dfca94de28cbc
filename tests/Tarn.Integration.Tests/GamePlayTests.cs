using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// The whole game played by the bot on the shipped content, headless, from GameMain with updates off: login, the
/// camp, its twelve battles on four maps in order with their results, back to the camp after each, and the save on quitting.
/// </summary>
public sealed class GamePlayTests : IDisposable
{
    private const int Battles = 12;

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-play-").FullName;
    private readonly string _content;

    public GamePlayTests()
    {
        _content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(GameScreen.RepositoryRoot(), "content"), _content).Run(force: true);
    }

    public void Dispose()
    {
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", "success");
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Boots scene 0 with updates off. The desktop account answers as <paramref name="login"/> says ("success", "fail",
    /// "cancel"), set in the environment, which the services library reads on every request.
    /// </summary>
    private EngineHost Start(string data, string login = "success")
    {
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", login);
        NativeEnvironment.Set("QELCORE_ACCOUNT_DELAY_MS", "20");
        var host = new GameComposition
        {
            Engine = new EngineOptions { StreamingAssetsPath = _content, PersistentDataPath = data },
            UpdateMode = false,
        }.CreateHost();
        host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(host.World, out var error), error);
        return host;
    }

    /// <summary>Notes the looping music when it changes.</summary>
    private static void NoteMusic(List<string> music)
    {
        var sources = GameObject.Find(InstanceManager.GameName)?.GetComponents<AudioSource>() ?? [];
        var playing = sources.FirstOrDefault(s => s.Loop && s.IsPlaying)?.Clip?.Name;
        if (playing != null && (music.Count == 0 || music[^1] != playing)) music.Add(playing);
    }

    private static JsonObject Save(string data) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(data, "KV", "save", "progress.json")))!.AsObject();

    [Fact]
    public void The_bot_logs_in_plays_every_battle_from_the_camp_and_the_save_keeps_their_coins_and_stars()
    {
        var data = Path.Combine(_root, "data");
        using var host = Start(data);
        var bot = new AutoplayBot();
        host.World.Input.Provider = bot;

        // Every frame: the bot may leave the camp's last visit within a few of them.
        var music = new List<string>();
        Assert.True(host.RunUntil(() =>
        {
            NoteMusic(music);
            return host.World.App.QuitRequested;
        }, 200_000), "the bot did not finish the game");
        host.World.NotifyQuit();

        var lines = host.Log.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        // The menus play their music, each battle its own, and the camp's comes back after it.
        Assert.Equal(new[] { "menu" }.Concat(Enumerable.Repeat(new[] { "bgm", "menu" }, Battles).SelectMany(m => m)), music);
        Assert.Contains("login ok", lines);
        Assert.Equal(Battles, lines.Count(l => l.StartsWith("autoplay: battle finished, 3 of 3 stages won", StringComparison.Ordinal)));
        var end = Regex.Match(bot.Summary ?? "", @"^autoplay: game finished, 12 of 12 battles won, (\d+) coins$");
        Assert.True(end.Success, bot.Summary);
        Assert.Equal(bot.Summary, lines.Last(l => l.StartsWith("autoplay:", StringComparison.Ordinal)));

        var save = Save(data);
        var coins = int.Parse(end.Groups[1].Value);
        Assert.Equal(coins, (int)save["coins"]!);
        // Every battle pays at least its reward: 100 + 200 + 350 + … + 1200.
        Assert.True(coins >= 6750, $"{coins} coins");
        var stars = save["stars"]!.AsObject();
        Assert.Equal(Enumerable.Range(1, Battles).Select(b => b.ToString()).Order(), stars.Select(p => p.Key).Order());
        Assert.All(stars, p => Assert.InRange((int)p.Value!, 1, 3));
        Assert.Contains("progress saved", lines);
        // A new player's first battle is guided, and the bot goes through every step as a player would.
        Assert.Equal(new[] { "guide: started", "guide: hold done", "guide: drag done", "guide: level2 done", "guide: release done", "guide: headshot done", "guide: finished" },
            lines.Where(l => l.StartsWith("guide: ", StringComparison.Ordinal)));
        Assert.True((bool)save["guideDone"]!);
        Assert.Equal(2, (int)save["version"]!);
    }

    [Fact]
    public void A_save_of_the_first_format_plays_on_with_its_coins_stars_and_weapons_and_is_written_in_the_new_one()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(data, "KV", "save"));
        File.WriteAllText(Path.Combine(data, "KV", "save", "progress.json"),
            """{ "coins": 250, "stars": { "1": 2 }, "weapon": 2, "sound": true, "music": false, "vibration": true, "language": "zh_cn" }""");
        using var host = Start(data);
        var bot = new AutoplayBot();
        host.World.Input.Provider = bot;

        Assert.True(host.RunUntil(() => host.World.App.QuitRequested, 200_000), "the bot did not finish the game");
        host.World.NotifyQuit();

        var lines = host.Log.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        var end = Regex.Match(bot.Summary ?? "", @"^autoplay: game finished, 12 of 12 battles won, (\d+) coins$");
        Assert.True(end.Success, bot.Summary);
        // The player had won a battle: no guide. Every weapon the first format let them choose is theirs, and the
        // chosen carbine stays chosen.
        Assert.DoesNotContain("guide: started", lines);
        var save = Save(data);
        Assert.Equal(2, (int)save["version"]!);
        Assert.Equal(new[] { 1, 2, 3 }, save["owned"]!.AsArray().Select(n => (int)n!));
        Assert.Equal(2, (int)save["weapon"]!);
        Assert.False((bool)save["music"]!);
        Assert.True((int)save["stars"]!["1"]! >= 2);
        Assert.Equal(int.Parse(end.Groups[1].Value), (int)save["coins"]!);
        Assert.Equal(250 + (int)save["stats"]!["coinsEarned"]! - RefillsPaid(lines), (int)save["coins"]!);
    }

    /// <summary>The coins refills took from the purse (the rest came from the battle's own), as the battle logs them.</summary>
    private static int RefillsPaid(List<string> lines) =>
        lines.Select(l => Regex.Match(l, @"^battle: refill for \d+ coins, (\d+) from the purse$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));

    [Theory]
    [InlineData("fail", "登录失败：desktop login refused")]
    [InlineData("cancel", "登录已取消，点击「登录」重试。")]
    public void A_refused_or_cancelled_login_is_shown_to_the_player_and_keeps_the_title(string login, string status)
    {
        using var host = Start(Path.Combine(_root, "data"), login);
        Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.Message == "menu ready"), 3000));

        GameScreen.TapOn(host, "Btn_Login");
        Assert.True(GameScreen.RunUntilAnswered(host, () => (GameScreen.Find("Txt_Status") as Tarn.UI.UiTextField)?.Text == status),
            "the status reads " + (GameScreen.Find("Txt_Status") as Tarn.UI.UiTextField)?.Text);
        host.RunFrames(30);
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        Assert.True(GameScreen.Find("Btn_Login")!.Touchable, "the login button stays off after the answer");
        // A failure also asks whether to try again.
        Assert.Equal(login == "fail", GameScreen.Find("MessageBox") != null);
    }

    [Theory]
    [InlineData("{ \"coins\": 120, \"sta", "存档已损坏，进度和设置已恢复为默认值。\n")]
    [InlineData("{ \"coins\": -5 }", "存档部分损坏：coins 已恢复为默认值，其余进度保留。\n")]
    public void A_damaged_save_gives_its_damaged_fields_their_defaults_and_the_title_says_so(string saved, string first)
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(data, "KV", "save"));
        File.WriteAllText(Path.Combine(data, "KV", "save", "progress.json"), saved);
        using var host = Start(data);

        Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.Message == "menu ready"), 3000), "the title was not reached");
        var box = Assert.IsAssignableFrom<Tarn.UI.UiComponent>(GameScreen.Find("MessageBox"));
        var told = ((Tarn.UI.UiTextField)box.GetChild("Txt_Info")).Text;
        Assert.Equal(first + "损坏的存档已备份为 KV/save/progress.json.damaged。", told);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(data, "KV", "save", "progress.json.damaged")));
        GameScreen.TapOn(host, "Btn_Ok");
        Assert.Null(GameScreen.Find("MessageBox"));
        host.World.NotifyQuit();
        // The coins were damaged: a new player's purse.
        Assert.Equal(60, (int)Save(data)["coins"]!);
    }
}
