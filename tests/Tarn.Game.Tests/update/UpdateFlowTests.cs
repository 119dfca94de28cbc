/*
 * Runs the start-up views from StartGame to the launched script and judges the outcome by window
 * texts, log lines, server hits and stored files. Start prepares both builds, the host and the
 * screen; a test may then edit the published files or set a Fault before it calls StartGame. It
 * pumps until a window or log line appears and taps buttons to move on. Expected texts are tip
 * keys followed by their arguments, because the test tip table maps keys to themselves. The line
 * logged by MainScript tells which script and which note were loaded.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The start-up flow with updates on, against a server on 127.0.0.1 that publishes the next build.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class UpdateFlowTests : IAsyncLifetime
{
    private const string App = """{ "appVersion": "1.0", "curLevel": 10, "curLanguage": 1 }""";

    /// <summary>Logs the version of the script and of the text asset "Config/Note" it reads.</summary>
    private static string MainScript(string version) => $$"""
        function Main()
          local note = TarnCore.ResourceLoad.LoadTextAsset("Config/Note", true)
          TarnCore.LogUtil.Log("main {{version}} note " .. note.Text)
        end
        function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
        HandlerDownloadByStep = { EndDownloadByStep = function() TarnCore.LogUtil.Log("end step") end }
        """;

    private readonly UpdateSite _site = new();
    private StartupScreen _screen;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _site.DisposeAsync();

    private EngineHost Host => _site.Host;

    /// <summary>Both builds with the start-up views and the script; the next one changes the script and the note.</summary>
    // Not async: the host it makes must stay the test's world.
    private Task Start(Action<UpdateSite> more = null, string nextApp = App)
    {
        StartupViews.AddTo(_site.Shipped);
        StartupViews.AddTo(_site.Next);
        _site.ShipOnly("app.json", App).NextOnly("app.json", nextApp)
            .ShipOnly("lua/Main.lua", MainScript("v1")).NextOnly("lua/Main.lua", MainScript("v2"))
            .ShipOnly("assets/Config/Note.txt", "v1").NextOnly("assets/Config/Note.txt", "v2");
        // Runs before the site starts, so a test's additions become part of both builds.
        more?.Invoke(_site);
        // Kept rather than awaited: the host already exists when StartAsync returns, and the two
        // steps below need it. The caller awaits the rest through the returned task.
        var serving = _site.StartAsync();
        StartupViews.Init();
        _screen = new StartupScreen(Host);
        return serving;
    }

    private static void StartGame() => new GameObject("GameMain").AddComponent<DownloadView>().StartGame();

    /// <summary>
    /// Compares whole messages; Host.Log.Contains serves where a part of the message is enough.
    /// </summary>
    private bool Logged(string line) => Host.Log.Lines.Any(l => l.Message == line);

    private void PumpUntil(Func<bool> done) => _site.Pump(done);

    private static void ServerSays(JsonObject data) => InstanceManager.Url.ParseServerJson(data);

    [Fact]
    public async Task The_first_run_extracts_checks_downloads_and_launches_the_new_script_on_the_new_bundle()
    {
        await Start(site => site.Both("data/t.sql", "CREATE TABLE t(v INTEGER);"));
        bool? releasedAtCheck = null;
        _site.Fault = (_, name) =>
        {
            // Holds on to the first value found when the record is requested. It must already be
            // true, which shows that extraction was finished and stored before the check went to
            // the server.
            if (name == PathConst.APP_INFO_FILE_NAME) releasedAtCheck ??= StoredRecord()?["isReleaseOk"]?.GetValue<bool>();
            return Task.FromResult(false);
        };
        var analytics = UpdateAnalyticsTests.AnalyticsLines().Length;

        StartGame();
        // Taken before any pumping, so it is the view built from the shipped package.
        var before = StartupScreen.Loading;
        PumpUntil(() => Logged("LaunchOk"));

        Assert.True(releasedAtCheck);
        Assert.True(Logged("main v2 note v2"));
        // The shipped script must not run first; scripts start only after the update is in place.
        Assert.False(Host.Log.Contains("main v1"));
        Assert.True(Logged("download success "));
        Assert.Equal((string)JsonNode.Parse(_site.Published("appinfo.json"))!["assetTotalHash"], (string)StoredRecord()!["assetTotalHash"]);
        // The views were rebuilt from the updated package once the files were in.
        Assert.NotSame(before, StartupScreen.Loading);
        Assert.Equal(100, StartupScreen.Progress);
        // The commit type is the last value of an event, so e[^1] with its prefix cut off leaves
        // the bare type. A successful check adds no compare event of its own here.
        Assert.Equal(["AnalysisTypeGameResDownloadBegin", "AnalysisTypeGameResDownloadSuccess"],
            UpdateAnalyticsTests.EventsSince(analytics).Select(e => e[^1]["AnalysisParamCommitType=".Length..]));
    }

    [Fact]
    public async Task The_confirmation_announces_80_percent_of_the_size_in_MiB_and_a_failed_file_ends_in_the_message_with_details()
    {
        await Start();
        _site.EditPublished("appinfo.json", app => app["updateNotice"] = "New targets");
        // Declares 10 MiB, of which 80 percent is the 8.00 shown below; the note's bundle is too
        // small to alter two decimals. The file served is still the short script, so its size
        // cannot match and the download fails.
        _site.EditPublishedIndex(index => UpdateSite.Entry(index, "Lua/Main.lua")["fileSize"] = 10 * 1048576);
        // With updateinfo at "1" the flow asks the player before it downloads.
        ServerSays(new JsonObject { ["updateinfo"] = "1" });

        StartGame();
        PumpUntil(() => StartupScreen.Confirmation != null);

        var confirm = StartupScreen.Confirmation;
        Assert.Equal("update_title", StartupScreen.Text(confirm, "Txt_Title"));
        Assert.Equal("update_content:New targets:8.00", StartupScreen.Text(confirm, "Txt_Tip"));
        Assert.Equal("sure", StartupScreen.Title(confirm, "Btn_Sure"));
        // Leaves the window open for a while to prove that nothing is fetched before the player
        // agrees.
        Host.RunFrames(10);
        Assert.Equal(0, _site.Server.HitsOn("/Lua/Main.lua"));

        _screen.Tap(confirm, "Btn_Sure");
        Assert.Null(StartupScreen.Confirmation);
        PumpUntil(() => StartupScreen.Message != null);

        var message = StartupScreen.Message;
        Assert.Equal("download_file_error", StartupScreen.Text(message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(message, "Btn_Sure"));
        // Index 1 goes with a message that has file errors to show in the details; the failed
        // check and the finished step download expect 0.
        Assert.Equal(1, message.GetController("Ctrl_ExistError").SelectedIndex);
        _screen.Tap(message, "Btn_Tip");
        var details = StartupScreen.Details;
        var url = _site.BaseUrl + "Lua/Main.lua";
        Assert.StartsWith(url + " size is error : down is ", StartupScreen.Text(details, "Com_Error.Txt_Content"));
        // 10485760 is 10 * 1048576, the size from the edited index. The newline belongs to the
        // text, as each error ends with one.
        Assert.EndsWith("   server is 10485760\n", StartupScreen.Text(details, "Com_Error.Txt_Content"));
        Assert.Equal("error_title", StartupScreen.Text(details, "Txt_Title"));
        Assert.Equal("sure", StartupScreen.Title(details, "Btn_Sure"));

        _screen.Tap(details, "Btn_Sure");
        Assert.Null(StartupScreen.Details);
        // Closing the details must uncover the same message window, so the player can still retry.
        Assert.Same(message, StartupScreen.Message);
        Assert.False(Host.Log.Contains("main v"));
    }

    /// <summary>
    /// The first name leads out of the update directory; the second is the name of the application
    /// record stored there.
    /// </summary>
    [Theory]
    [InlineData("../Main.lua")]
    [InlineData("appinfo.json")]
    public async Task A_publish_naming_files_the_game_refuses_says_so_and_not_that_the_network_failed(string name)
    {
        await Start();
        _site.EditPublishedIndex(index => UpdateSite.Entry(index, "Lua/Main.lua")["bundleName"] = name);

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);

        Assert.Equal("update_names_refused", StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.False(Logged("LaunchOk"));
    }

    [Fact]
    public async Task After_a_download_closed_mid_file_the_retry_fetches_only_what_is_still_different()
    {
        await Start(site =>
        {
            foreach (var name in new[] { "a", "b", "c" }) site.ShipOnly($"lua/{name}.lua", "return 1").NextOnly($"lua/{name}.lua", "return 2 -- " + new string('x', 4000));
        });
        var cut = true;
        _site.Fault = async (ctx, name) =>
        {
            if (name != "Lua/b.lua" || !cut) return false;
            // Cleared before replying, so only the first request for b.lua is cut and the retry
            // gets the whole file.
            cut = false;
            var bytes = _site.Published(name);
            // Announces the full length but sends half before aborting, so the client sees a
            // broken transfer and not a short file.
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
            return true;
        };

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);
        Assert.Equal("download_file_error", StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.False(Logged("LaunchOk"));

        _screen.Tap(StartupScreen.Message, "Btn_Sure");
        PumpUntil(() => Logged("LaunchOk"));

        // In the order a, b, c, Main: only b.lua is requested twice. The files that arrived in the
        // first round are kept and no longer count as different.
        Assert.Equal([1, 2, 1, 1], new[] { "a", "b", "c", "Main" }.Select(n => _site.Server.HitsOn($"/Lua/{n}.lua")));
        Assert.True(Logged("main v2 note v2"));
        Assert.Equal(_site.Published("Lua/b.lua"), File.ReadAllBytes(Path.Combine(_site.UpdateDir, "Lua", "b.lua")));
    }

    [Fact]
    public async Task A_record_failing_its_signature_stops_at_the_retry_window_with_a_log_line_and_the_retry_after_a_good_publish_launches()
    {
        await Start();
        // Well-formed Base64 that does not sign the record, so the check reports a mismatch and
        // not an unreadable signature.
        File.WriteAllText(Path.Combine(_site.PublishDir, "appinfo.json.sig"), Convert.ToBase64String(new byte[70]));
        const string error = "error: appinfo.json does not match its signature appinfo.json.sig";

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);

        Assert.Equal("connect_update_server_fail:" + error, StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(StartupScreen.Message, "Btn_Sure"));
        Assert.True(Logged("start-up stopped: connect_update_server_fail:" + error));
        // The flow stops at the record: the index is not requested, and no script reaches the
        // update directory.
        Assert.Equal(0, _site.Server.HitsOn("/assetinfo.json"));
        Assert.False(Directory.Exists(Path.Combine(_site.UpdateDir, "Lua")));

        // Signs the published files again, so the retry from the same window can succeed.
        _site.Seal();
        _screen.Tap(StartupScreen.Message, "Btn_Sure");
        PumpUntil(() => Logged("LaunchOk"));
        Assert.True(Logged("main v2 note v2"));
    }

    [Fact]
    public async Task Forty_failed_files_show_the_first_31_in_the_details()
    {
        await Start(site =>
        {
            for (var i = 0; i < 40; i++) site.ShipOnly($"lua/f{i}.lua", "return 1").NextOnly($"lua/f{i}.lua", "return 2");
        });
        _site.Fault = (ctx, name) =>
        {
            // Only f0 to f39 fail; the script and note that Start changes are still served.
            if (!name.StartsWith("Lua/f", StringComparison.Ordinal)) return Task.FromResult(false);
            ctx.Response.StatusCode = 404;
            return Task.FromResult(true);
        };

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);
        _screen.Tap(StartupScreen.Message, "Btn_Tip");

        var lines = StartupScreen.Text(StartupScreen.Details, "Com_Error.Txt_Content").Split('\n');
        // Each error ends in a newline, so the split leaves one empty piece at the end: 31 errors
        // give 32 pieces.
        Assert.Equal(DownloadView.MaxShownErrors, lines.Length - 1);
        Assert.Equal("", lines[^1]);
        Assert.All(lines[..^1], l => Assert.Matches(@"^http://127\.0\.0\.1:\d+/Lua/f\d+\.lua response is error : httpResponse\.StatusCode  NotFound$", l));
        // The errors shown must belong to different files, not repeat one of them.
        Assert.Equal(lines.Length - 1, lines[..^1].Distinct().Count());
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public async Task A_new_application_version_asks_before_the_store_page_only_when_the_server_wants_it(string updateinfo)
    {
        await Start(nextApp: App.Replace("1.0", "1.1"));
        ServerSays(new JsonObject { ["updateinfo"] = updateinfo, ["force_update_url"] = "store://tarn" });

        StartGame();
        // Waits for either outcome, so a wrong choice shows up in the assertions and not as a wait
        // that never ends. The host logs a refusal in place of opening the store page.
        PumpUntil(() => StartupScreen.Confirmation != null || Host.Log.Contains("OpenURL refused"));

        if (updateinfo == "1")
        {
            Assert.Equal("download_app_tips", StartupScreen.Text(StartupScreen.Confirmation, "Txt_Tip"));
            Assert.False(Host.Log.Contains("OpenURL refused"));
            _screen.Tap(StartupScreen.Confirmation, "Btn_Sure");
            // The window stays after the tap, as the old application must not go on from here.
            Assert.NotNull(StartupScreen.Confirmation);
        }
        else
        {
            Assert.Null(StartupScreen.Confirmation);
        }
        // Both cases lead to the store page exactly once, with or without the question.
        Assert.Equal(1, Host.Log.Count("OpenURL refused: store://tarn"));
        Host.RunFrames(10);
        Assert.False(Host.Log.Contains("main v"));
        Assert.Equal(0, _site.Server.HitsOn("/assetinfo.json"));
    }

    [Fact]
    public async Task A_damaged_shipped_index_stops_the_start_with_a_logged_message_and_its_retry_reads_it_again()
    {
        await Start();
        var shipped = Path.Combine(_site.StreamingAssets, "pkg", PathConst.ASSET_INFO_FILE_NAME);
        var sound = File.ReadAllText(shipped);
        // Half of the JSON text cannot be parsed, which stands for a damaged installation.
        File.WriteAllText(shipped, sound[..(sound.Length / 2)]);
        // Without this the manager could go on using an index it read while the file was still
        // sound.
        AssetBundleManager.ReloadIndex();

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);

        var text = StartupScreen.Text(StartupScreen.Message, "Txt_Tip");
        Assert.StartsWith("damaged_content:" + shipped + ": ", text);
        Assert.True(Logged("start-up stopped: " + text));
        // Damage to the shipped content is found before the update server is contacted.
        Assert.Equal(0, _site.Server.HitsOn("/" + PathConst.APP_INFO_FILE_NAME));

        // Only the file is restored and the index is not reloaded here, so the retry itself has to
        // read it again.
        File.WriteAllText(shipped, sound);
        _screen.Tap(StartupScreen.Message, "Btn_Sure");
        PumpUntil(() => Logged("LaunchOk"));
    }

    [Fact]
    public async Task A_failed_check_shows_the_error_and_its_retry_checks_again()
    {
        await Start();
        var down = true;
        // The handler captures the variable down, so setting it to false later makes the same
        // server answer normally.
        _site.Fault = (ctx, name) =>
        {
            if (!down || name != PathConst.APP_INFO_FILE_NAME) return Task.FromResult(false);
            ctx.Response.StatusCode = 503;
            return Task.FromResult(true);
        };
        var analytics = UpdateAnalyticsTests.AnalyticsLines().Length;

        StartGame();
        PumpUntil(() => StartupScreen.Message != null);

        var text = StartupScreen.Text(StartupScreen.Message, "Txt_Tip");
        Assert.StartsWith("connect_update_server_fail:", text);
        Assert.Contains("ServiceUnavailable", text);
        Assert.Equal(0, StartupScreen.Message.GetController("Ctrl_ExistError").SelectedIndex);
        var record = Assert.Single(UpdateAnalyticsTests.EventsSince(analytics));
        // The event carries the same error the window shows, without the tip key in front.
        Assert.Equal(["AnalysisParamResCompareError=" + text["connect_update_server_fail:".Length..], "AnalysisParamCommitType=AnalysisTypeGameResCompareError"], record);

        down = false;
        _screen.Tap(StartupScreen.Message, "Btn_Sure");
        PumpUntil(() => Logged("LaunchOk"));
        Assert.True(Logged("main v2 note v2"));
    }

    [Fact]
    public async Task A_step_download_fetches_the_files_and_hands_back_to_the_scripts_on_confirmation()
    {
        await Start();
        // Starts the shipped scripts first, because a step download runs while the game is already
        // going; hence v1 here.
        InstanceManager.Lua.InitStart();
        Assert.True(Logged("main v1 note v1"));

        // Adding the component is enough to begin the download; no StartGame call is involved.
        new GameObject("DownloadByStep").AddComponent<DownloadByStepManager>();
        PumpUntil(() => StartupScreen.Message != null);

        var message = StartupScreen.Message;
        Assert.Equal("download_success_tips", StartupScreen.Text(message, "Txt_Tip"));
        Assert.Equal("sure", StartupScreen.Title(message, "Btn_Sure"));
        Assert.Equal(0, message.GetController("Ctrl_ExistError").SelectedIndex);
        // The scripts get control back only after the player confirms, not as soon as the files
        // are in.
        Assert.False(Logged("end step"));
        _screen.Tap(message, "Btn_Sure");

        Assert.True(Logged("end step"));
        // This path calls EndDownloadByStep in the running scripts and does not launch the game
        // again.
        Assert.False(Logged("LaunchOk"));
        Assert.Equal(_site.Published("Lua/Main.lua"), File.ReadAllBytes(Path.Combine(_site.UpdateDir, "Lua", "Main.lua")));
    }

    /// <summary>The application record in the update directory, or null.</summary>
    private JsonObject StoredRecord()
    {
        var file = Path.Combine(_site.UpdateDir, PathConst.APP_INFO_FILE_NAME);
        return File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))!.AsObject() : null;
    }
}
