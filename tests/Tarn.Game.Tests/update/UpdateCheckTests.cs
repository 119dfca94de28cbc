/*
 * Exercises ResDownloader's update check against a local site holding a shipped build and a
 * published next one. A test adds content to the builds, calls Start, and only then edits the
 * published record or index or sets a Fault. _site.Check drives one downloader and returns its
 * mode and error, while Updates, Waits, the total size and the server's hit counts show how it got
 * there. The level and address theories call ResDownloader directly and start no site.
 */
using System.Text.Json.Nodes;
using Tarn.Game.Tests.net;
using TarnCore;
using static TarnCore.ResDownloader.UpdateMode;

namespace Tarn.Game.Tests.update;

public sealed class UpdateCheckTests : IAsyncLifetime
{
    private readonly UpdateSite _site = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _site.DisposeAsync();

    /// <summary>
    /// With the default equal versions, the app version cannot decide the check, so a test sees
    /// only the differences it adds. Lua/Same.lua is identical in both builds and must not turn up
    /// as an update.
    /// </summary>
    private Task Start(string shippedVersion = "1.0", string nextVersion = "1.0")
    {
        _site.ShipOnly("app.json", $$"""{"appVersion":"{{shippedVersion}}","curLevel":2}""")
            .NextOnly("app.json", $$"""{"appVersion":"{{nextVersion}}","curLevel":2}""")
            .Both("lua/Same.lua", "return 1");
        return _site.StartAsync();
    }

    [Fact]
    public async Task With_updates_off_the_handler_hears_None_at_once_and_no_request_goes_out()
    {
        await Start();
        GameConst.UpdateMode = false;
        var down = new ResDownloader();
        var calls = new List<(ResDownloader.UpdateMode, string)>();
        down.SetCheckHandler((mode, error) => calls.Add((mode, error)));
        down.Clear();
        down.CheckUpdateMode();
        // No frame has run yet, so the handler must have been called from within CheckUpdateMode
        // itself.
        Assert.Equal((None, null), Assert.Single(calls));
        // Gives a request that was queued by mistake the frames to go out before the hits are
        // read.
        _site.Host.RunFrames(10);
        Assert.Empty(_site.Server.Hits);
    }

    [Fact]
    public async Task Another_app_version_asks_for_the_store_whatever_the_hashes()
    {
        // Makes the hashes differ too; with equal versions this change would give UpdateRes.
        _site.NextOnly("lua/Main.lua", "return 2");
        await Start(shippedVersion: "1.0", nextVersion: "1.1");
        var down = new ResDownloader();
        Assert.Equal((UpdateApp, null), _site.Check(down));
        // The version is settled from appinfo.json alone, so the index is not requested.
        Assert.Equal(0, _site.Server.HitsOn("/assetinfo.json"));
    }

    [Fact]
    public async Task The_same_build_is_current_without_a_second_request()
    {
        await Start();
        var down = new ResDownloader();
        Assert.Equal((None, null), _site.Check(down));
        Assert.Equal(1, _site.Server.HitsOn("/appinfo.json"));
        Assert.Equal(0, _site.Server.HitsOn("/assetinfo.json"));
        // The base address stays empty when there is nothing to download; a check that finds
        // updates sets it to the server that answered.
        Assert.Equal("", down.GetBaseUrl());
    }

    [Fact]
    public async Task The_listing_takes_changed_and_new_entries_of_all_four_lists_holds_higher_levels_back_and_drops_unpublished_ones()
    {
        // The pairs cover the four lists: an asset bundle, scripts, config files and a database.
        // Old.json is only shipped and New.json only published, which gives one dropped and one
        // new entry.
        _site.ShipOnly("assets/Common/Tips.txt", "one").NextOnly("assets/Common/Tips.txt", "two")
            .ShipOnly("lua/Main.lua", "return 1").NextOnly("lua/Main.lua", "return 2")
            .ShipOnly("lua/Later.lua", "return 1").NextOnly("lua/Later.lua", "return 2")
            .ShipOnly("config/Old.json", "{}").NextOnly("config/New.json", """{"a":1}""")
            .ShipOnly("data/t.sql", "CREATE TABLE t(a); INSERT INTO t VALUES(1);")
            .NextOnly("data/t.sql", "CREATE TABLE t(a); INSERT INTO t VALUES(2);");
        await Start();
        // Local level 2: a changed entry at level 3 waits, an unchanged one at level 3 is simply current.
        _site.EditPublishedIndex(index =>
        {
            UpdateSite.Entry(index, "Lua/Later.lua")["level"] = 3;
            UpdateSite.Entry(index, "Lua/Same.lua")["level"] = 3;
        });
        var published = JsonNode.Parse(_site.Published("assetinfo.json"))!.AsObject();

        var down = new ResDownloader();
        Assert.Equal((UpdateRes, null), _site.Check(down));

        // The order counts as well: bundles, scripts, databases, then config. Lua/Same.lua is
        // missing although its level is 3, because its hash has not changed.
        Assert.Equal(["res/assetbundle_common.bundle", "Lua/Main.lua", "Release/db/t.db", "Config/New.json"], down.Updates.Select(e => e.bundleName));
        Assert.Equal(["Lua/Later.lua"], down.Waits.Select(e => e.bundleName));
        // Sums the published sizes of the listed updates only, so the waiting Later.lua must not
        // be counted.
        var expectedSize = down.Updates.Sum(e => (long)UpdateSite.Entry(published, e.bundleName)["fileSize"]);
        Assert.Equal(expectedSize, down.GetTotalUpdateSize());
        Assert.Equal(_site.BaseUrl, down.GetBaseUrl());
        // The local index keeps the held-back and the unchanged scripts. Its config list is empty
        // because Old.json is no longer published and New.json has not been downloaded yet.
        Assert.Equal(["Lua/Later.lua", "Lua/Main.lua", "Lua/Same.lua"], down.Local.allLuaAsset.Select(e => e.bundleName).Order());
        Assert.Empty(down.Local.configAsset);
        Assert.True(_site.Host.Log.Contains("CheckUpdateList "));
        Assert.True(_site.Host.Log.Contains("parse "));
    }

    /// <summary>A changed entry at <paramref name="level"/> against a local <paramref name="curLevel"/>: only levels above it wait.</summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void A_changed_entry_waits_only_when_its_level_is_above_the_current_one(int level, int curLevel, bool waits)
    {
        var down = new ResDownloader();
        var local = new List<AssetInfo> { new() { bundleName = "Lua/a.lua", hash = "old", fileSize = 5 } };
        var remote = new List<AssetInfo> { new() { bundleName = "Lua/a.lua", hash = "new", fileSize = 7, level = level } };

        // At level 3 against 2 the entry goes to Waits and the total stays 0. At 2 against 2 it
        // goes to Updates, and the total is the remote size 7, not the local 5.
        down.CheckUpdateList(local, remote, curLevel);

        Assert.Equal(waits ? [] : ["Lua/a.lua"], down.Updates.Select(e => e.bundleName));
        Assert.Equal(waits ? ["Lua/a.lua"] : [], down.Waits.Select(e => e.bundleName));
        Assert.Equal(waits ? 0 : 7, down.GetTotalUpdateSize());
    }

    [Fact]
    public async Task An_index_hash_change_alone_is_an_update_with_nothing_to_fetch_that_stores_the_new_hash()
    {
        await Start();
        // Changes the total hash in the application record but no index entry, so the check finds
        // a difference while the list of files stays empty.
        _site.EditPublished("appinfo.json", app => app["assetTotalHash"] = "feed");
        var down = _site.CheckAndDownload();
        Assert.Empty(down.Updates);
        Assert.Equal(0, down.GetProgress());
        down.WriteToLocal();
        // Without this the next read could return a record held in memory instead of the one just
        // stored.
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal("feed", ResourceLoad.GetLocalAppInfo().assetTotalHash);
        // A new downloader now compares "feed" with "feed" and finds the build current.
        Assert.Equal((None, null), _site.Check(new ResDownloader()));
    }

    [Fact]
    public async Task The_second_update_server_serves_everything_when_the_first_refuses()
    {
        _site.NextOnly("lua/Main.lua", "return 2");
        await Start();
        // Nothing listens on this port, so the first candidate fails at the connection and the
        // check has to turn to updateUrl2.
        var refused = $"http://127.0.0.1:{ClosedPort.Next()}/";
        InstanceManager.Url.ParseServerJson(new JsonObject { ["updateUrl"] = refused, ["updateUrl2"] = _site.BaseUrl });
        var down = new ResDownloader();
        Assert.Equal((UpdateRes, null), _site.Check(down));
        Assert.Equal(_site.BaseUrl, down.GetBaseUrl());
        Assert.Equal(["Lua/Main.lua"], down.Updates.Select(e => e.bundleName));
    }

    [Fact]
    public async Task Without_an_update_server_the_check_fails_with_its_text()
    {
        await Start();
        InstanceManager.Url.ParseServerJson(new JsonObject { ["updateUrl"] = "" });
        // The mode is None here just as for a current build; only the error text tells the two
        // apart, so callers have to look at it.
        Assert.Equal((None, ResDownloader.NoUpdateUrlError), _site.Check(new ResDownloader()));
    }

    [Theory]
    [InlineData("/appinfo.json")]
    [InlineData("/assetinfo.json")]
    public async Task A_server_error_on_either_record_is_the_check_error(string path)
    {
        // The index is requested only when the total hashes differ, so the assetinfo.json case
        // needs a changed file.
        _site.NextOnly("lua/Main.lua", "return 2");
        await Start();
        // A Fault returns true when it has answered the request itself and false to let the site
        // serve the file as usual.
        _site.Fault = (ctx, _) =>
        {
            if (ctx.Request.Path != path) return Task.FromResult(false);
            ctx.Response.StatusCode = 500;
            return Task.FromResult(true);
        };
        Assert.Equal((None, "error: StatusCode : InternalServerError"), _site.Check(new ResDownloader()));
        // Two attempts, as the record requests allow.
        Assert.Equal(2, _site.Server.HitsOn(path));
    }

    /// <summary>
    /// An empty reason marks input for which only the file name and the fixed start of the error
    /// are checked, not the detail that follows.
    /// </summary>
    [Theory]
    [InlineData("appinfo.json", "", "the reply is empty")]
    [InlineData("appinfo.json", "<html>", "the server answered with an HTML page, not the record (a network's sign-in page, or a wrong address)")]
    [InlineData("appinfo.json", """{"appVersion":"1.0"}""", "no assetTotalHash")]
    [InlineData("appinfo.json", """{"appVersion":"1.0", "curLevel": "x"}""", "")]
    [InlineData("assetinfo.json", """{"allLuaAsset": null}""", "allLuaAsset is null")]
    [InlineData("assetinfo.json", """{"allLuaAsset": [null]}""", "allLuaAsset has an entry without bundleName")]
    [InlineData("assetinfo.json", """{"allLuaAsset": [{"bundleName":"Lua/a.lua","hash":"1"}], "configAsset": [{"bundleName":"Lua/a.lua","hash":"1"}]}""", "Lua/a.lua is listed twice")]
    [InlineData("assetinfo.json", """{"allLuaAsset": [{"bundleName":"Lua/a.lua"}]}""", "Lua/a.lua has no hash")]
    [InlineData("assetinfo.json", """{"allLuaAsset": [{"bundleName":"Lua/a.lua","hash":"1","fileSize":-1}]}""", "Lua/a.lua has a negative fileSize")]
    [InlineData("assetinfo.json", """{"allLuaAsset": [{"bundleName":"Lua/a.lua","hash":"1","depends":null}]}""", "Lua/a.lua has null resources or depends")]
    [InlineData("assetinfo.json", """{"allLuaAsset": {}""", "")]
    public async Task A_malformed_record_or_index_is_a_check_error_not_an_exception(string file, string reply, string reason)
    {
        _site.NextOnly("lua/Main.lua", "return 2");
        await Start();
        // The bad content is published with a matching signature; otherwise the signature check
        // would reject it before its content was examined.
        _site.PublishSigned(file, reply);
        var (mode, error) = _site.Check(new ResDownloader());
        Assert.Equal(None, mode);
        Assert.StartsWith($"error: {file} is not valid : {reason}", error);
    }

    /// <summary>
    /// A bare folder gets the record's name, with a slash added where it is missing: "/up" becomes
    /// "/up/appinfo.json". An address that already names the record is kept, query included.
    /// </summary>
    [Theory]
    [InlineData("http://h:1/", "http://h:1/appinfo.json")]
    [InlineData("http://h:1/up", "http://h:1/up/appinfo.json")]
    [InlineData("http://h:1/up/appinfo.json?v=2", "http://h:1/up/appinfo.json?v=2")]
    public void A_configured_server_names_the_folder_of_the_published_record(string configured, string expected) =>
        Assert.Equal(expected, ResDownloader.AppInfoUrl(configured));
}
