/*
 * Runs the update check against a local site that serves signed records, and pins down which
 * publishes are accepted. Start builds and serves the site; a test then alters files in the
 * publish directory, which the site goes on serving, and runs a check. Apply takes a publish
 * through download and recording, which moves the counter, while AssertRefused runs one check and
 * compares the state before and after it. A record, its signature, the index hash inside it and
 * the publish number are separate barriers, so each test keeps the others valid and breaks one.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tarn.ContentBuilder;
using TarnCore;
using static TarnCore.ResDownloader.UpdateMode;

namespace Tarn.Game.Tests.update;

/// <summary>Published records are believed only with a good signature by the shipped key, and never older than what was applied.</summary>
public sealed class SignedUpdateTests : IAsyncLifetime
{
    private readonly UpdateSite _site = new();
    private readonly string _otherKeyFile = Path.Combine(Path.GetTempPath(), "tarn-other-key-" + Guid.NewGuid().ToString("N") + ".pem");

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await _site.DisposeAsync();
        File.Delete(_otherKeyFile);
    }

    /// <summary>
    /// app.json is the same in the shipped and the published content while Main.lua differs, so the
    /// publish has a script to download. Settings of the site such as ShipsKey have to be made
    /// before this call.
    /// </summary>
    private Task Start()
    {
        _site.Both("app.json", """{"appVersion":"1.0","curLevel":2}""")
            .ShipOnly("lua/Main.lua", "return 1").NextOnly("lua/Main.lua", "return 2");
        return _site.StartAsync();
    }

    private string PublishedPath(string name) => Path.Combine(_site.PublishDir, name);

    /// <summary>The four signed record files as they are published now, to serve again later.</summary>
    private Dictionary<string, byte[]> PublishedRecordsNow() =>
        new[] { "appinfo.json", "appinfo.json.sig", "assetinfo.json", "assetinfo.json.sig" }.ToDictionary(n => n, _site.Published);

    /// <summary>
    /// Reads the record that lies in the publish directory at this moment, so the result changes
    /// when a test republishes or puts older files back.
    /// </summary>
    private long PublishedNumber() => (long)JsonNode.Parse(_site.Published(PathConst.APP_INFO_FILE_NAME))![UpdateSignature.PublishNumberField]!;

    /// <summary>Downloads what the check lists and records it, as the start-up flow does.</summary>
    private void Apply()
    {
        var down = _site.CheckAndDownload();
        Assert.False(down.IsDownloadError());
        down.WriteToLocal();
        // Drops the record held in memory, so that the next GetLocalAppInfo reflects what was
        // stored.
        ResourceLoad.ClearLocalAppInfo();
    }

    /// <summary>Asserts the check refuses with <paramref name="error"/> and that the update directory and the local record did not change.</summary>
    private void AssertRefused(Func<string, bool> error)
    {
        var before = _site.UpdateDirContents();
        var appliedBefore = ResourceLoad.GetLocalAppInfo().ToJson();
        // Compared as a difference, not with zero, because a test that called Apply has already
        // fetched the script once.
        var fetchedBefore = _site.Server.HitsOn("/Lua/Main.lua");
        var down = new ResDownloader();
        var (mode, text) = _site.Check(down);
        Assert.Equal(None, mode);
        Assert.True(error(text), text);
        Assert.Empty(down.Updates);
        Assert.Equal(before, _site.UpdateDirContents());
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(appliedBefore, ResourceLoad.GetLocalAppInfo().ToJson());
        Assert.Equal(fetchedBefore, _site.Server.HitsOn("/Lua/Main.lua"));
    }

    /// <summary>One character of the record's first hash value changes; the text stays a well-formed record.</summary>
    private void ChangeOneByte(string name)
    {
        var text = File.ReadAllText(PublishedPath(name));
        // The search text leaves out the first letter of the field name, so it matches a field
        // called hash as well as assetInfoHash. The position then points at the first character of
        // the value.
        var at = text.IndexOf("ash\": \"", StringComparison.Ordinal) + "ash\": \"".Length;
        // A '0' becomes '1' and any other character becomes '0', so the text is sure to differ
        // while its length stays the same.
        var changed = text[..at] + (text[at] == '0' ? '1' : '0') + text[(at + 1)..];
        File.WriteAllText(PublishedPath(name), changed);
    }

    [Fact]
    public async Task A_signed_publish_lands_and_its_number_becomes_the_applied_one()
    {
        await Start();
        var shippedKey = File.ReadAllText(Path.Combine(_site.StreamingAssets, "pkg", UpdateSignature.KeyFileName));
        Assert.Equal(_site.Key.PublicKeyPem, shippedKey);
        Assert.True(File.Exists(PublishedPath("appinfo.json.sig")));
        Assert.True(File.Exists(PublishedPath("assetinfo.json.sig")));
        // The public key travels with the game build and not with the publish, so a publish cannot
        // bring its own key.
        Assert.False(File.Exists(PublishedPath(UpdateSignature.KeyFileName)));
        Assert.Equal(0, PublishCounter.Read());

        Apply();

        Assert.Equal(_site.Published("Lua/Main.lua"), File.ReadAllBytes(Path.Combine(_site.UpdateDir, "Lua", "Main.lua")));
        Assert.Equal(PublishedNumber(), PublishCounter.Read());
        // Counted before the last check below, so the numbers cover a single check and download.
        Assert.Equal(1, _site.Server.HitsOn("/appinfo.json.sig"));
        Assert.Equal(1, _site.Server.HitsOn("/assetinfo.json.sig"));
        // None comes back for a refusal too; the null text is what tells "up to date" from an
        // error.
        Assert.Equal((None, null), _site.Check(new ResDownloader()));
    }

    /// <summary>
    /// Each fault is applied to the app record or to the index, with the other one left intact, so
    /// the error has to name the file that was touched.
    /// </summary>
    [Theory]
    [InlineData("appinfo.json", "byte", "error: appinfo.json does not match its signature appinfo.json.sig")]
    [InlineData("assetinfo.json", "byte", "error: assetinfo.json does not match its signature assetinfo.json.sig")]
    [InlineData("appinfo.json", "other key", "error: appinfo.json does not match its signature appinfo.json.sig")]
    [InlineData("assetinfo.json", "other key", "error: assetinfo.json does not match its signature assetinfo.json.sig")]
    [InlineData("appinfo.json", "missing", "error: the signature appinfo.json.sig can not be fetched : error: StatusCode : NotFound")]
    [InlineData("assetinfo.json", "missing", "error: the signature assetinfo.json.sig can not be fetched : error: StatusCode : NotFound")]
    [InlineData("appinfo.json", "not base64", "error: the signature appinfo.json.sig is not base64 text")]
    [InlineData("assetinfo.json", "empty", "error: the signature assetinfo.json.sig is not base64 text")]
    public async Task A_record_without_a_good_signature_by_the_shipped_key_is_refused_with_nothing_written(string record, string fault, string error)
    {
        await Start();
        var signature = PublishedPath(UpdateSignature.SignatureName(record));
        switch (fault)
        {
            case "byte":
                ChangeOneByte(record);
                break;
            case "other key":
                // The key file has a fresh random name, so a new key pair is created. The record
                // itself is untouched and the signature well formed; the key is the one thing that
                // is wrong.
                using (var other = SigningKey.LoadOrCreate(_otherKeyFile))
                    File.WriteAllText(signature, other.Sign(_site.Published(record)));
                break;
            case "missing":
                File.Delete(signature);
                break;
            case "not base64":
                File.WriteAllText(signature, "not a signature!");
                break;
            default:
                // Serves the "empty" case: the file is not of zero length but holds just a line
                // break, and is reported like text that is not base64.
                File.WriteAllText(signature, "\n");
                break;
        }
        AssertRefused(text => text == error);
        // The app record is verified before the index is requested. A fault in appinfo.json
        // therefore leaves no request for assetinfo.json, while a fault in the index shows after
        // one request.
        Assert.Equal(record == "appinfo.json" ? 0 : 1, _site.Server.HitsOn("/assetinfo.json"));
    }

    [Theory]
    // What happens to the local app record between the newer publish and the replay: scripts may rewrite it.
    [InlineData("kept")]
    [InlineData("rewritten with defaults")]
    [InlineData("damaged")]
    [InlineData("deleted")]
    public async Task An_older_signed_publish_replayed_after_a_newer_one_was_applied_is_refused_with_nothing_written(string record)
    {
        await Start();
        // Must be taken before Republish, which replaces these files with the newer publish.
        var old = PublishedRecordsNow();
        var oldNumber = PublishedNumber();
        _site.NextOnly("lua/Main.lua", "return 3");
        var newNumber = _site.Republish();
        Assert.True(newNumber > oldNumber);
        Apply();
        Assert.Equal(newNumber, PublishCounter.Read());

        // "kept" matches none of the conditions below. In each case the counter file is left
        // alone, so the refusal must not depend on the state of the app record.
        var stored = Path.Combine(_site.UpdateDir, PathConst.APP_INFO_FILE_NAME);
        if (record == "rewritten with defaults") Assert.True(ResourceLoad.SaveLocalAppInfo(new AppInfo { appVersion = "1.0", curLevel = 2 }));
        if (record == "damaged") File.WriteAllText(stored, "{\"appVersion\": ");
        if (record == "deleted") File.Delete(stored);
        ResourceLoad.ClearLocalAppInfo();
        // The old records return together with their own signatures, so they verify; the lower
        // publish number is the reason left to refuse them.
        foreach (var (name, bytes) in old) File.WriteAllBytes(PublishedPath(name), bytes);

        AssertRefused(text => text == ResDownloader.ReplayError(oldNumber, newNumber));
        // The script of the newer publish is still the one in place.
        Assert.Equal("return 3", File.ReadAllText(Path.Combine(_site.UpdateDir, "Lua", "Main.lua")));
    }

    [Fact]
    public async Task A_publish_whose_download_partly_failed_still_becomes_the_applied_one()
    {
        await Start();
        var old = PublishedRecordsNow();
        _site.NextOnly("lua/Main.lua", "return 3");
        var newNumber = _site.Republish();
        // Deleted after Republish, so record and index are signed and agree with each other, and
        // the download of the script is what fails.
        File.Delete(Path.Combine(_site.PublishDir, "Lua", "Main.lua"));

        var down = _site.CheckAndDownload();
        Assert.True(down.IsDownloadError());
        // Recording after a failed download still raises the counter. Otherwise the older publish
        // could be replayed until a complete download had succeeded.
        down.WriteToLocal();
        ResourceLoad.ClearLocalAppInfo();

        Assert.Equal(newNumber, PublishCounter.Read());
        foreach (var (name, bytes) in old) File.WriteAllBytes(PublishedPath(name), bytes);
        var (mode, text) = _site.Check(new ResDownloader());
        Assert.Equal(None, mode);
        // PublishedNumber now reads the restored record and gives the old number, while newNumber
        // was saved before the files were put back.
        Assert.Equal(ResDownloader.ReplayError(PublishedNumber(), newNumber), text);
    }

    [Theory]
    [InlineData("appinfo.json", 100_000, "error: the reply is larger than 65536 bytes")]
    [InlineData("appinfo.json.sig", 5000, "error: the signature appinfo.json.sig can not be fetched : error: the reply is larger than 4096 bytes")]
    [InlineData("assetinfo.json.sig", 5000, "error: the signature assetinfo.json.sig can not be fetched : error: the reply is larger than 4096 bytes")]
    public async Task A_record_longer_than_any_real_one_is_refused_unread(string name, int bytes, string error)
    {
        await Start();
        // Spaces take one byte each, so the count is the file size: 100000 is above the record's
        // limit of 65536, and 5000 above the signature's limit of 4096.
        File.WriteAllText(PublishedPath(name), new string(' ', bytes));
        AssertRefused(text => text == error);
    }

    [Theory]
    // The published record's assetInfoHash, re-signed with the shipped key: only the hash of the index served passes.
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("null")]
    [InlineData("a number")]
    [InlineData("another index")]
    public async Task A_signed_record_that_names_no_index_or_another_accepts_no_index(string hash)
    {
        await Start();
        var record = JsonNode.Parse(_site.Published("appinfo.json"))!.AsObject();
        // "missing" stops at this removal; the other cases put the field back with an unusable or
        // a wrong value.
        record.Remove(UpdateSignature.IndexHashField);
        if (hash == "empty") record[UpdateSignature.IndexHashField] = "";
        if (hash == "null") record[UpdateSignature.IndexHashField] = null;
        if (hash == "a number") record[UpdateSignature.IndexHashField] = 5;
        if (hash == "another index") record[UpdateSignature.IndexHashField] = new string('0', 64);
        var text = Encoding.UTF8.GetBytes(record.ToJsonString());
        File.WriteAllBytes(PublishedPath("appinfo.json"), text);
        // Signs exactly the bytes written above, so the signature holds and the refusal has to
        // come from the index hash.
        File.WriteAllText(PublishedPath("appinfo.json.sig"), _site.Key.Sign(text));

        AssertRefused(text => text == ResDownloader.IndexMismatchError);
        // The index is fetched once even when the record names none, because the mismatch is
        // reported after the index has arrived.
        Assert.Equal(1, _site.Server.HitsOn("/assetinfo.json"));
    }

    [Theory]
    [InlineData("appinfo.json", "<!DOCTYPE html><html><body>Sign in to the network</body></html>", "error: appinfo.json is not valid : the server answered with an HTML page, not the record (a network's sign-in page, or a wrong address)")]
    [InlineData("assetinfo.json", "  <html></html>", "error: assetinfo.json is not valid : the server answered with an HTML page, not the record (a network's sign-in page, or a wrong address)")]
    [InlineData("appinfo.json", "[1, 2]", "error: appinfo.json is not valid : the reply is not a JSON object")]
    [InlineData("appinfo.json", " \n", "error: appinfo.json is not valid : the reply is empty")]
    public async Task A_reply_that_cannot_be_a_record_is_named_as_such_before_its_signature_is_fetched(string record, string reply, string error)
    {
        await Start();
        // The old signature no longer fits this text, yet the error speaks of the reply and not of
        // the signature: the shape of the reply is judged first, which gives the player a more
        // useful message.
        File.WriteAllText(PublishedPath(record), reply);
        AssertRefused(text => text == error);
        Assert.Equal(0, _site.Server.HitsOn("/" + record + ".sig"));
    }

    [Fact]
    public async Task An_older_signed_index_served_beside_the_current_record_is_refused()
    {
        await Start();
        // Index and signature are kept as a pair, so the old index still verifies by itself. What
        // gives it away is the hash in the newer app record, which names a different index.
        var oldIndex = _site.Published("assetinfo.json");
        var oldSignature = _site.Published("assetinfo.json.sig");
        _site.NextOnly("lua/Main.lua", "return 3");
        _site.Republish();
        File.WriteAllBytes(PublishedPath("assetinfo.json"), oldIndex);
        File.WriteAllBytes(PublishedPath("assetinfo.json.sig"), oldSignature);

        AssertRefused(text => text == ResDownloader.IndexMismatchError);
    }

    [Fact]
    public async Task A_game_built_without_a_key_asks_for_nothing_and_ignores_a_key_placed_in_the_update_directory()
    {
        // Set before Start, so that the game is built without the key file.
        _site.ShipsKey = false;
        await Start();
        Directory.CreateDirectory(_site.UpdateDir);
        // The key is planted both directly in the update directory and under pkg, the folder where
        // a shipped key lies. It is the right key, so using either copy would let the update
        // through.
        File.WriteAllText(Path.Combine(_site.UpdateDir, UpdateSignature.KeyFileName), _site.Key.PublicKeyPem);
        Directory.CreateDirectory(Path.Combine(_site.UpdateDir, "pkg"));
        File.WriteAllText(Path.Combine(_site.UpdateDir, "pkg", UpdateSignature.KeyFileName), _site.Key.PublicKeyPem);

        AssertRefused(text => text == "error: the game ships no update key update-key.pub, so no update can be verified");
        // The refusal comes before any request, even the one for appinfo.json.
        Assert.Empty(_site.Server.Hits);
    }

    [Fact]
    public async Task The_checked_bytes_are_the_text_that_is_read_so_a_byte_order_mark_added_in_transit_fails()
    {
        await Start();
        var record = _site.Published("appinfo.json");
        // The mark is the three bytes EF BB BF in front of an unchanged record. A check on decoded
        // text might drop it and pass; a check on the received bytes sees three more than were
        // signed.
        File.WriteAllBytes(PublishedPath("appinfo.json"), [.. Encoding.UTF8.GetPreamble(), .. record]);
        AssertRefused(text => text == "error: appinfo.json does not match its signature appinfo.json.sig");
    }
}
