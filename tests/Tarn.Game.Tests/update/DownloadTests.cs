/*
 * Runs ResDownloader against an UpdateSite that holds a shipped build and the next, published one.
 * A test calls Start to lay out and serve both, may then edit the published index or install a
 * fault, and compares the saved files, the recorded index and the stored hash with what was
 * published. CheckAndDownload does a whole run; tests that look into a running transfer use Check,
 * StartUpdateRes and Pump instead. Files arrive on worker threads, so such tests hold the server
 * at a known point with task sources before they assert.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tarn.Engine;
using TarnCore;
using static TarnCore.ResDownloader.UpdateMode;

namespace Tarn.Game.Tests.update;

/// <summary>
/// The tests use process-wide state such as ResourceLoad and the analytics lines, so the collection
/// keeps them from running in parallel with its other classes.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DownloadTests : IAsyncLifetime
{
    private readonly UpdateSite _site = new();

    /// <summary>
    /// Nothing is started here because each test passes its own number of files to Start.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _site.DisposeAsync();

    /// <summary>
    /// The index name has a capital "Lua", while the sources in Start are written under "lua".
    /// </summary>
    private static string Name(int i) => $"Lua/f{i}.lua";

    /// <summary>Local level 2; <paramref name="changed"/> scripts that the next build changes, and one that stays.</summary>
    private Task Start(int changed)
    {
        _site.Both("app.json", """{"appVersion":"1.0","curLevel":2}""").Both("lua/Same.lua", "return 0");
        // The padding gives each changed script its own length: the new source of f0 has 19
        // characters, that of f4 has 419.
        for (var i = 0; i < changed; i++)
            _site.ShipOnly($"lua/f{i}.lua", $"return {i}").NextOnly($"lua/f{i}.lua", $"return {i} + 1000 -- {new string('x', 100 * i)}");
        return _site.StartAsync();
    }

    private string Saved(string name) => Path.Combine(_site.UpdateDir, name);

    /// <summary>
    /// Read from disk on each call, so a call during a download sees what has been recorded so far.
    /// </summary>
    private AssetTotalInfo RecordedIndex() =>
        FieldJson.FromJson<AssetTotalInfo>(File.ReadAllText(Saved(PathConst.ASSET_INFO_FILE_NAME)));

    /// <summary>
    /// Computed from the served bytes, not taken from the index, in the lower-case hex form the
    /// index uses.
    /// </summary>
    private string PublishedHash(string name) => Convert.ToHexStringLower(SHA256.HashData(_site.Published(name)));

    /// <summary>
    /// To see the stored value and not one held in memory, call ClearLocalAppInfo first.
    /// </summary>
    private static string LocalHash() => ResourceLoad.GetLocalAppInfo().assetTotalHash;

    private string PublishedTotalHash() => (string)JsonNode.Parse(_site.Published("appinfo.json"))!["assetTotalHash"];

    /// <summary>Answers requests for <paramref name="name"/> with <paramref name="answer"/>, given the published bytes.</summary>
    private void FaultOn(string name, Func<HttpContext, byte[], Task> answer) =>
        _site.Fault = async (ctx, requested) =>
        {
            // False leaves the request to the site's normal answer; true means it has been dealt
            // with here.
            if (requested != name) return false;
            await answer(ctx, _site.Published(name));
            return true;
        };

    [Fact]
    public async Task Changed_files_are_fetched_checked_saved_and_recorded_and_the_new_hash_is_stored_after_a_clean_download()
    {
        await Start(changed: 5);
        var shippedHash = LocalHash();
        // Marks where the log stands now, so that only events of this download are compared.
        var analytics = UpdateAnalyticsTests.AnalyticsLines().Length;
        var down = _site.CheckAndDownload();

        Assert.False(down.IsDownloadError());
        Assert.Equal(100, down.GetProgress());
        for (var i = 0; i < 5; i++) Assert.Equal(_site.Published(Name(i)), File.ReadAllBytes(Saved(Name(i))));
        Assert.False(File.Exists(Saved("Lua/Same.lua")));
        var recorded = RecordedIndex();
        for (var i = 0; i < 5; i++) Assert.Equal(PublishedHash(Name(i)), recorded.allLuaAsset.Single(e => e.bundleName == Name(i)).hash);
        // The recorded index covers the whole build, so it lists the unchanged script although
        // that was not downloaded.
        Assert.Contains(recorded.allLuaAsset, e => e.bundleName == "Lua/Same.lua");
        Assert.Equal(["AnalysisParamResDownloadUrl=" + _site.BaseUrl, "AnalysisParamCommitType=AnalysisTypeGameResDownloadBegin"],
            Assert.Single(UpdateAnalyticsTests.EventsSince(analytics)));

        // Downloading alone must leave the old hash in place; WriteToLocal is the step that stores
        // the new one, after which a fresh check finds nothing to do.
        Assert.Equal(shippedHash, LocalHash());
        down.WriteToLocal();
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(PublishedTotalHash(), LocalHash());
        Assert.Equal((None, null), _site.Check(new ResDownloader()));
        // Once resources are reloaded, the search paths find the downloaded script first.
        ResourceLoad.UnloadAllResource();
        Assert.Equal(_site.Published(Name(3)), FileUtils.Instance.GetDataFromFile(Name(3)));
    }

    /// <summary>
    /// The share per worker is the file count divided by three, rounded up: 4 files give shares of
    /// 2 and so only two workers, 7 give 3, 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(4, new[] { 2, 2 })]
    [InlineData(5, new[] { 2, 2, 1 })]
    [InlineData(7, new[] { 3, 3, 1 })]
    public async Task Files_are_split_over_at_most_three_workers(int files, int[] split)
    {
        await Start(files);
        var down = new ResDownloader();
        Assert.Equal((UpdateRes, null), _site.Check(down));
        down.StartUpdateRes();
        Assert.Equal(split, down.Workers.Select(w => w.TaskCount));
        _site.Pump(down.IsDownloadComplete);
        Assert.False(down.IsDownloadError());
    }

    [Fact]
    public async Task Each_file_is_recorded_as_it_lands_and_an_old_file_is_replaced_only_once_the_new_one_is_complete()
    {
        await Start(changed: 5);
        // No other file may be queued behind the one held back, or progress could not reach 80.
        // Five files split 2, 2 and 1, which leaves the last one alone.
        var last = Name(4);
        Directory.CreateDirectory(Path.GetDirectoryName(Saved(last))!);
        File.WriteAllText(Saved(last), "old");
        var halfSent = new TaskCompletionSource();
        var gate = new TaskCompletionSource();
        FaultOn(last, async (ctx, bytes) =>
        {
            // Declares the full length but sends half, flushed so that it really leaves the
            // server, then waits for the gate. The client is thus caught with an incomplete file.
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await ctx.Response.Body.FlushAsync();
            halfSent.TrySetResult();
            await gate.Task;
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(bytes.Length / 2));
        });
        var down = new ResDownloader();
        Assert.Equal((UpdateRes, null), _site.Check(down));
        down.StartUpdateRes();

        // Four of five files make 80. Waiting for halfSent as well makes sure the last transfer
        // has begun.
        _site.Pump(() => down.GetProgress() == 80 && halfSent.Task.IsCompleted);
        var recorded = RecordedIndex();
        for (var i = 0; i < 4; i++) Assert.Equal(PublishedHash(Name(i)), recorded.allLuaAsset.Single(e => e.bundleName == Name(i)).hash);
        // The script is in both builds, so its entry exists throughout and keeps the old hash
        // until the file is complete.
        Assert.NotEqual(PublishedHash(last), recorded.allLuaAsset.Single(e => e.bundleName == last).hash);
        Assert.Equal("old", File.ReadAllText(Saved(last)));
        Assert.False(down.IsDownloadComplete());

        gate.SetResult();
        _site.Pump(down.IsDownloadComplete);
        Assert.Equal(_site.Published(last), File.ReadAllBytes(Saved(last)));
        // No temporary or set-aside copies are left beside the files.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"f{i}.lua"), Directory.GetFiles(Path.Combine(_site.UpdateDir, "Lua")).Select(Path.GetFileName).Order());
    }

    /// <summary>Short time-outs, so that a stalled or trickling file fails within seconds: 2 s a read, 4 s a file plus the minimum rate.</summary>
    private static readonly DownloadLimits s_shortLimits = new(2000, 4000, DownloadLimits.MinRate);

    /// <summary>How the server breaks one file, and the error text it must yield (given the URL and the published bytes).</summary>
    private static readonly Dictionary<string, (Func<HttpContext, byte[], Task> answer, Func<string, byte[], string> expected)> s_faults = new()
    {
        ["one byte long"] = (
            async (ctx, bytes) =>
            {
                // The declared length matches what is sent, so only the published size can tell.
                ctx.Response.ContentLength = bytes.Length + 1;
                await ctx.Response.Body.WriteAsync(bytes);
                // The extra byte would spoil the hash too; the expected text shows that the size
                // is checked first.
                await ctx.Response.Body.WriteAsync(new[] { bytes[^1] });
            },
            (url, bytes) => $"{url} size is error : down is {bytes.Length + 1}   server is {bytes.Length}"),
        ["stalls mid-file"] = (
            async (ctx, bytes) =>
            {
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await ctx.Response.Body.FlushAsync();
                // The delay has no end of its own and stops when the client hangs up. With half
                // the file sent and then silence, the 2 second read limit strikes before the file
                // deadline of at least 4 seconds.
                await UntilAborted(ctx, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
            },
            (_, _) => $"download errorSystem.TimeoutException: no answer within {s_shortLimits.ReadTimeoutMs} ms"),
        ["trickles"] = (
            (ctx, bytes) =>
            {
                // A byte every 100 ms: every read is answered in time, the file as a whole never is.
                ctx.Response.ContentLength = bytes.Length;
                // The source of f1 has 119 characters, about 12 seconds at this pace, against a
                // deadline only just over 4 seconds.
                return UntilAborted(ctx, Trickle(ctx, bytes));
            },
            (_, bytes) => $"download errorSystem.TimeoutException: not complete within {s_shortLimits.FileDeadlineMs(bytes.Length)} ms"),
        ["one byte short"] = (
            async (ctx, bytes) =>
            {
                // The declared length is lowered as well, so the transfer ends normally and the
                // size comparison has to catch it.
                ctx.Response.ContentLength = bytes.Length - 1;
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length - 1));
            },
            (url, bytes) => $"{url} size is error : down is {bytes.Length - 1}   server is {bytes.Length}"),
        ["one byte changed"] = (
            async (ctx, bytes) =>
            {
                var copy = (byte[])bytes.Clone();
                // Flipping one bit keeps the size right, so only the hash can differ.
                copy[0] ^= 1;
                ctx.Response.ContentLength = copy.Length;
                await ctx.Response.Body.WriteAsync(copy);
            },
            (url, _) => url + " hash is error"),
        ["not found"] = (
            (ctx, _) =>
            {
                ctx.Response.StatusCode = 404;
                return Task.CompletedTask;
            },
            (url, _) => url + " response is error : httpResponse.StatusCode  NotFound"),
        ["unavailable"] = (
            (ctx, _) =>
            {
                ctx.Response.StatusCode = 503;
                return Task.CompletedTask;
            },
            (url, _) => url + " response is error : httpResponse.StatusCode  ServiceUnavailable"),
        ["closed mid-file"] = (
            async (ctx, bytes) =>
            {
                // The length promises more than is sent before the connection drops, so the read
                // itself fails. Only the fixed start of the message is expected, leaving the
                // exception's own text open.
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
            },
            (url, _) => "download error"),
    };

    private static async Task Trickle(HttpContext ctx, byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(i, 1), ctx.RequestAborted);
            // Without a flush for each byte the server could gather them and send them together.
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            await Task.Delay(100, ctx.RequestAborted);
        }
    }

    /// <summary>Serves until the client gives up on the transfer.</summary>
    private static async Task UntilAborted(HttpContext ctx, Task serving)
    {
        // Only failures after the client has hung up are swallowed; an exception while the request
        // is still alive goes on to the server.
        try
        {
            await serving;
        }
        catch (Exception) when (ctx.RequestAborted.IsCancellationRequested)
        {
        }
    }

    [Theory]
    [InlineData("one byte long")]
    [InlineData("stalls mid-file")]
    [InlineData("trickles")]
    [InlineData("one byte short")]
    [InlineData("one byte changed")]
    [InlineData("not found")]
    [InlineData("unavailable")]
    [InlineData("closed mid-file")]
    public async Task A_failed_file_is_listed_and_left_unsaved_and_the_retry_fetches_only_it(string fault)
    {
        // Inline data cannot hold delegates, so the case passes a key into s_faults.
        var (answer, expected) = s_faults[fault];
        await Start(changed: 3);
        var shippedHash = LocalHash();
        // Three files get one worker each, so the broken one cannot hold up f0 or f2.
        var broken = Name(1);
        FaultOn(broken, answer);
        var down = _site.CheckAndDownload(s_shortLimits);

        Assert.True(down.IsDownloadError(), fault);
        var error = Assert.Single(down.GetDownloadError());
        var url = _site.BaseUrl + broken;
        Assert.StartsWith(expected(url, _site.Published(broken)), error);
        // Messages for transfers that threw begin with "download error" and name the URL at the
        // end; the others begin with the URL.
        if (error.StartsWith("download error", StringComparison.Ordinal)) Assert.EndsWith(",download file " + url + " is error", error);
        Assert.Empty(down.GetSaveError());
        Assert.True(_site.Host.Log.Contains(error));
        Assert.False(File.Exists(Saved(broken)));
        Assert.True(File.Exists(Saved(Name(0))) && File.Exists(Saved(Name(2))));
        // After an error WriteToLocal must keep the old hash, or the missing file would no longer
        // be noticed.
        down.WriteToLocal();
        Assert.Equal(shippedHash, LocalHash());

        _site.Fault = (_, _) => Task.FromResult(false);
        // The retry has to start from the index the first run recorded, where f0 and f2 already
        // carry their new hashes, so that only f1 is left.
        ResourceLoad.UnloadAllResource();
        var retry = _site.CheckAndDownload(s_shortLimits);
        Assert.Equal([broken], retry.Updates.Select(e => e.bundleName));
        Assert.False(retry.IsDownloadError());
        retry.WriteToLocal();
        Assert.Equal(PublishedTotalHash(), LocalHash());
    }

    /// <summary>
    /// The names climb out, are rooted, use backslashes, carry a drive or hold a "." segment. The
    /// last would still resolve inside the directory and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("Lua/../../../evil.lua")]
    [InlineData("/tmp/evil.lua")]
    [InlineData("Lua\\..\\evil.lua")]
    [InlineData("C:/evil.lua")]
    [InlineData("Lua/./evil.lua")]
    public async Task A_published_name_outside_the_update_directory_is_never_fetched_or_written(string name)
    {
        await Start(changed: 1);
        // The hash and size are arbitrary, because the name must be refused before anything is
        // fetched.
        _site.EditPublishedIndex(index =>
            index["allLuaAsset"]!.AsArray().Add(new JsonObject { ["bundleName"] = name, ["hash"] = "00", ["fileSize"] = 3 }));
        var down = _site.CheckAndDownload();

        Assert.Equal($"{_site.BaseUrl}{name} save is error : the name is not a relative path inside the update directory", Assert.Single(down.GetDownloadError()));
        Assert.DoesNotContain(_site.Server.Hits.Keys, path => path.Contains("evil"));
        // The search starts one level above the data directory, to find a file whose name climbed
        // out of it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_site.DataDir)!, "evil.lua", SearchOption.AllDirectories));
        Assert.Equal(_site.Published(Name(0)), File.ReadAllBytes(Saved(Name(0))));
    }

    /// <summary>
    /// The deadline is 10000 ms plus the size divided by 16384 in seconds: 1048576 bytes add 64
    /// seconds, giving 74000. A result too large for an int is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 10000)]
    [InlineData(16384, 11000)]
    [InlineData(1048576, 74000)]
    [InlineData(long.MaxValue, int.MaxValue)]
    public void A_file_may_take_ten_seconds_plus_its_size_at_16_KB_a_second(long size, int deadlineMs) =>
        Assert.Equal(deadlineMs, DownloadLimits.Default.FileDeadlineMs(size));

    /// <summary>
    /// The name must also suit its list: "Lua/x.lua" is refused under configAsset, though Lua names
    /// are accepted in allLuaAsset.
    /// </summary>
    [Theory]
    [InlineData("configAsset", "Other/x.txt")]
    [InlineData("allAssetBundles", "appinfo.json")]
    [InlineData("allLuaAsset", "assetinfo.json")]
    [InlineData("configAsset", "Lua/x.lua")]
    public async Task A_config_file_joins_the_local_config_list_and_a_reserved_or_unlisted_name_is_refused_unwritten(string list, string name)
    {
        // Only the next build has this file, so its entry must be added to the recorded list, not
        // updated.
        _site.NextOnly("config/New.json", """{"a":1}""");
        await Start(changed: 0);
        var stray = Encoding.UTF8.GetBytes("stray");
        var reserved = UpdateFileName.IsReserved(name);
        // A reserved name is the published record itself; the others are stray files beside it.
        if (!reserved)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_site.PublishDir, name))!);
            File.WriteAllBytes(Path.Combine(_site.PublishDir, name), stray);
        }
        // For a stray file the hash and size are correct, so nothing but its name can cause the
        // refusal.
        _site.EditPublishedIndex(index => index[list]!.AsArray().Add(new JsonObject
        {
            ["bundleName"] = name,
            ["hash"] = Convert.ToHexStringLower(SHA256.HashData(stray)),
            ["fileSize"] = stray.Length,
        }));
        var down = _site.CheckAndDownload();

        Assert.Equal($"{_site.BaseUrl}{name} save is error : the name is a record of the game or belongs to no index list", Assert.Single(down.GetDownloadError()));
        Assert.True(down.IsDownloadError());
        // The downloader keeps an index of its own in this directory, so a file of a reserved name
        // may exist; it must just not hold the published bytes.
        if (reserved) Assert.True(!File.Exists(Saved(name)) || !File.ReadAllBytes(Saved(name)).SequenceEqual(_site.Published(name)));
        else
        {
            Assert.DoesNotContain(_site.Server.Hits.Keys, path => path.EndsWith(name, StringComparison.Ordinal));
            Assert.False(File.Exists(Saved(name)));
        }
        // A single entry shows both that New.json was added and that a refused config name was
        // not.
        Assert.Equal(PublishedHash("Config/New.json"), Assert.Single(RecordedIndex().configAsset).hash);
    }

    [Fact]
    public async Task With_an_entry_held_back_a_clean_download_keeps_the_old_index_hash()
    {
        await Start(changed: 2);
        // Level 3 is above the local level 2, so this entry goes to Waits and not to Updates.
        _site.EditPublishedIndex(index => UpdateSite.Entry(index, Name(1))["level"] = 3);
        var shippedHash = LocalHash();
        var down = _site.CheckAndDownload();

        Assert.Equal([Name(0)], down.Updates.Select(e => e.bundleName));
        Assert.Equal([Name(1)], down.Waits.Select(e => e.bundleName));
        Assert.False(down.IsDownloadError());
        down.WriteToLocal();
        ResourceLoad.ClearLocalAppInfo();
        // The download had no error, yet the old hash stays, because the published index has not
        // been fully applied while an entry waits.
        Assert.Equal(shippedHash, LocalHash());
    }

    [Fact]
    public async Task A_disposed_worker_aborts_its_transfer_and_records_nothing()
    {
        await Start(changed: 1);
        var halfSent = new TaskCompletionSource();
        var aborted = new TaskCompletionSource();
        FaultOn(Name(0), async (ctx, bytes) =>
        {
            ctx.RequestAborted.Register(() => aborted.TrySetResult());
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await ctx.Response.Body.FlushAsync();
            halfSent.TrySetResult();
            // Keeps the response open until the client drops it; returning earlier would end the
            // transfer from the server's side.
            await aborted.Task;
        });
        var down = new ResDownloader();
        Assert.Equal((UpdateRes, null), _site.Check(down));
        down.StartUpdateRes();
        _site.Pump(() => halfSent.Task.IsCompleted);
        // Taken before DisposeThread, which empties Workers, so that the thread's end can still be
        // awaited.
        var thread = Assert.Single(down.Workers).WorkerThread;

        down.DisposeThread();

        await aborted.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)));
        Assert.Empty(down.Workers);
        // An aborted transfer counts neither as progress nor as an error.
        Assert.Equal(0, down.GetProgress());
        Assert.False(down.IsDownloadError());
        Assert.Empty(down.GetDownloadError());
        Assert.False(File.Exists(Saved(Name(0))));
    }

    [Fact]
    public async Task The_plain_text_get_returns_the_body_and_throws_on_failure()
    {
        await Start(changed: 0);
        var down = new ResDownloader();
        Assert.Equal(Encoding.UTF8.GetString(_site.Published("appinfo.json")), down.SimpleHttp(_site.BaseUrl + "appinfo.json"));
        // SimpleHttp blocks and throws directly; Task.Run turns that into the failed task that
        // ThrowsAsync awaits.
        await Assert.ThrowsAsync<HttpRequestException>(() => Task.Run(() => down.SimpleHttp(_site.BaseUrl + "missing")));
    }
}
