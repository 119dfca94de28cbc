using System.Diagnostics;
using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.Game.Tests.net;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// The whole bot game from GameMain with updates on: the shipped content is built with a temporary signing key, a
/// changed entry script is built and published signed with the same key and served on 127.0.0.1, and the game
/// downloads it at start-up, runs the changed script and still plays its three battles to the end.
/// </summary>
public sealed class UpdatedPlayTests : IAsyncLifetime
{
    private const string PatchedLine = "main script from the update";

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-updated-").FullName;
    private SigningKey _key;
    private LoopbackHttpServer _server;

    private string Content => Path.Combine(_root, "StreamingAssets");

    private string PublishDir => Path.Combine(_root, "publish");

    private string DataDir => Path.Combine(_root, "data");

    public async Task InitializeAsync()
    {
        var source = Path.Combine(GameScreen.RepositoryRoot(), "content");
        _key = SigningKey.LoadOrCreate(Path.Combine(_root, "keys", SigningKey.DefaultFileName));
        new ContentBuild(source, Content, signingKey: _key).Run(force: true);

        // The next version: the shipped content with one line added to the entry script's Main.
        var next = Path.Combine(_root, "next");
        FileTree.Copy(source, next);
        var main = Path.Combine(next, "lua", "Main.lua");
        var text = File.ReadAllText(main);
        const string shippedMain = "TarnCore.LogUtil.Log(\"Main\")\n";
        Assert.Contains(shippedMain, text);
        File.WriteAllText(main, text.Replace(shippedMain, shippedMain + $"  TarnCore.LogUtil.Log(\"{PatchedLine}\")\n"));
        var build = new ContentBuild(next, Path.Combine(_root, "next-build"), signingKey: _key);
        build.Run(force: true);
        build.Publish(PublishDir);

        _server = await LoopbackHttpServer.StartAsync();
        _server.Handler = ctx => StaticFiles.Serve(PublishDir, ctx);
    }

    public async Task DisposeAsync()
    {
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", "success");
        if (_server != null) await _server.DisposeAsync();
        _key?.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_bot_plays_the_whole_game_after_the_start_up_downloads_and_runs_a_changed_script()
    {
        NativeEnvironment.Set("QELCORE_ACCOUNT_LOGIN", "success");
        NativeEnvironment.Set("QELCORE_ACCOUNT_DELAY_MS", "20");
        using var host = new GameComposition
        {
            Engine = new EngineOptions { StreamingAssetsPath = Content, PersistentDataPath = DataDir },
            UpdateMode = true,
            UpdateUrl = _server.BaseUrl + "/",
        }.CreateHost();
        // One virtual millisecond per frame while the real network works keeps the request watchdog near real time.
        host.FrameDelta = 0.001;
        host.World.Log.PinnedOn = true;
        var bot = new AutoplayBot();
        host.World.Input.Provider = bot;
        Assert.True(GameBoot.Start(host.World, out var error), error);

        var clock = Stopwatch.StartNew();
        while (!Logged(host, "LaunchOk"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "start-up did not finish");
            host.Step();
            Thread.Sleep(1);
        }
        host.FrameDelta = 1.0 / 60.0;
        Assert.True(host.RunUntil(() => host.World.App.QuitRequested, 200_000), "the bot did not finish the game");

        var lines = host.Log.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(_server.HitsOn("/appinfo.json") > 0 && _server.HitsOn("/assetinfo.json") > 0, "the game did not ask the update server");
        Assert.Contains("download success ", lines);
        // The changed script ran, once, between the entry call and the launch.
        Assert.Equal(1, lines.Count(l => l == PatchedLine));
        Assert.True(lines.IndexOf("Main") < lines.IndexOf(PatchedLine) && lines.IndexOf(PatchedLine) < lines.IndexOf("LaunchOk"));
        Assert.Matches(@"^autoplay: game finished, 12 of 12 battles won, \d+ coins$", bot.Summary ?? "");
    }

    private static bool Logged(EngineHost host, string line) => host.Log.Lines.Any(l => l.Message == line);
}
