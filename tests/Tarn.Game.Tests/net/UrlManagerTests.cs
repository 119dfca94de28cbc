/*
 * Checks where UrlManager gets its values from: built-in defaults, gameconfig.json in the content
 * folder, the command line, and server replies merged in later by ParseServerJson. Each test has
 * its own temporary content folder, which the EngineHost takes as its streaming assets path, so a
 * config file has to be written there before Init, or the adding of a GameMain component, loads
 * it. The same start-up also decides whether Lua scripts get sockets, and that is tested here as
 * well.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

public sealed class UrlManagerTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("tarn-content-").FullName;
    private readonly EngineHost _host;

    public UrlManagerTests() =>
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = _content });

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, true);
    }

    private static UrlManager Init()
    {
        var url = InstanceManager.Url;
        url.OnInitUrl();
        return url;
    }

    [Fact]
    public void Without_a_config_file_the_defaults_apply_silently()
    {
        var url = Init();
        Assert.Equal("208_306_4_2", url.GetGameKey());
        Assert.Equal("0", url.GetSource());
        Assert.Equal("http://127.0.0.1:8080/", url.GetGameUrl());
        // Both getters answer from gameUrl, so one field moves both addresses; the next test sets
        // gameUrl and reads it back as the account address.
        Assert.Equal(url.GetGameUrl(), url.GetAccountUrl());
        // A missing file is a normal case, so it may cause neither a warning or error nor a line
        // that mentions it.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level != LogLevel.Information || l.Message.Contains("gameconfig"));
    }

    [Fact]
    public void The_config_file_is_mapped_by_field_and_logged_and_missing_fields_keep_their_defaults()
    {
        const string json = "{\"gameUrl\":\"https://acc.example/\",\"source\":\"7\"}";
        File.WriteAllText(Path.Combine(_content, "gameconfig.json"), json);
        var url = Init();
        Assert.Equal("https://acc.example/", url.GetAccountUrl());
        Assert.Equal("7", url.GetSource());
        Assert.Equal("208_306_4_2", url.GetGameKey());
        Assert.True(_host.Log.Contains("jsonStr  " + json));
    }

    [Fact]
    public void A_malformed_config_file_is_logged_and_the_defaults_apply()
    {
        // The text stops before the value, so parsing fails. That must end in an error line naming
        // the file, not in an exception from OnInitUrl.
        File.WriteAllText(Path.Combine(_content, "gameconfig.json"), "{\"gameUrl\": ");
        var url = Init();
        Assert.Equal("http://127.0.0.1:8080/", url.GetGameUrl());
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("gameconfig.json"));
    }

    [Fact]
    public void The_shipped_config_file_points_at_this_machine()
    {
        // Walks up from the test binaries to the nearest ancestor that holds
        // content/gameconfig.json, so the tests must run from somewhere below that ancestor. The
        // file is then copied so that it loads the same way as in the other tests.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "content", "gameconfig.json"))) dir = dir.Parent!;
        File.Copy(Path.Combine(dir.FullName, "content", "gameconfig.json"), Path.Combine(_content, "gameconfig.json"));
        var url = Init();
        Assert.StartsWith("http://127.0.0.1:", url.GetGameUrl());
        Assert.Equal("208_306_4_2", url.GetGameKey());
        // Online play is something a player switches on.
        Assert.Equal("", url.GetGameServer());
    }

    /// <summary>
    /// A null file means that none is written. In the fourth row both sources are set and the
    /// command line's port 7200 beats the file's 7100. A file that lacks the field gives an empty
    /// string, not null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "")]
    [InlineData("{}", null, "")]
    [InlineData("{\"gameServer\":\"127.0.0.2:7100\"}", null, "127.0.0.2:7100")]
    [InlineData("{\"gameServer\":\"127.0.0.2:7100\"}", "127.0.0.1:7200", "127.0.0.1:7200")]
    [InlineData(null, "127.0.0.1:7200", "127.0.0.1:7200")]
    public void The_game_server_comes_from_the_command_line_over_the_file_and_is_empty_without_either(string file, string commandLine, string expected)
    {
        if (file != null) File.WriteAllText(Path.Combine(_content, "gameconfig.json"), file);
        CommandLineOptions.Current.GameServer = commandLine;
        Assert.Equal(expected, Init().GetGameServer());
    }

    [Fact]
    public void Start_up_creates_the_url_manager_and_loads_the_addresses()
    {
        File.WriteAllText(Path.Combine(_content, "gameconfig.json"), "{\"gameKey\":\"1_2_3_4\"}");
        new GameObject("GameMain").AddComponent<GameMain>();
        Assert.True(InstanceManager.Instance.ContainManager(InstanceManager.UrlName));
        Assert.Equal("1_2_3_4", InstanceManager.Url.GetGameKey());
    }

    /// <summary>
    /// Sockets are off by default. In the last row neither switch is on, and the listed hosts alone
    /// are enough to bring them.
    /// </summary>
    [Theory]
    // The file, the command line's switch and hosts; whether scripts get sockets, and a host they may then reach.
    [InlineData(null, false, null, false, null)]
    [InlineData("{\"scriptNetwork\":false}", false, null, false, null)]
    [InlineData("{\"scriptNetwork\":true}", false, null, true, "127.0.0.1")]
    [InlineData("{\"scriptNetwork\":true,\"scriptNetworkHosts\":[\"dev.invalid\"]}", false, null, true, "dev.invalid")]
    [InlineData(null, true, null, true, "localhost")]
    [InlineData("{\"scriptNetworkHosts\":[\"dev.invalid\"]}", false, "cli.invalid", true, "cli.invalid")]
    public void Scripts_get_sockets_only_behind_the_developer_setting(string file, bool commandLine, string commandLineHost, bool sockets, string reachable)
    {
        if (file != null) File.WriteAllText(Path.Combine(_content, "gameconfig.json"), file);
        CommandLineOptions.Current.ScriptNetwork = commandLine;
        CommandLineOptions.Current.ScriptNetworkHosts = commandLineHost == null ? [] : [commandLineHost];
        new GameObject("GameMain").AddComponent<GameMain>();
        var lua = InstanceManager.Lua.Lua;
        // The module loads either way; without the setting its tcp entry is nil.
        Assert.Equal(sockets, lua.DoString("return require('socket.core').tcp ~= nil")[0]);
        if (!sockets) return;
        // The check comes before any lookup, so a refusal names the host and a pass fails later or not at all.
        var error = (string)lua.DoString($"local ok, e = pcall(require('socket.core').dns.toip, '{reachable}') return tostring(e)")[0];
        // pcall puts the address or the error in e. A .invalid name does not resolve, so those
        // rows still expect an error, but it must not be the refusal.
        Assert.DoesNotContain("neither loopback", error);
        error = (string)lua.DoString("local ok, e = pcall(require('socket.core').dns.toip, 'other.invalid') return tostring(e)")[0];
        Assert.Contains("other.invalid is neither loopback nor a listed host", error);
    }

    [Fact]
    public void Replies_merge_key_by_key_without_the_envelope_keys()
    {
        var url = Init();
        url.ParseServerJson(JsonNode.Parse("{\"code\":0,\"action_id\":9,\"log_content\":\"x\",\"updateUrl\":\"http://u1/\",\"updateinfo\":\"1\"}")!.AsObject());
        url.ParseServerJson(JsonNode.Parse("{\"updateUrl\":\"http://u2/\",\"updateUrl2\":5,\"force_update_url\":null}")!.AsObject());

        // The second reply overwrites updateUrl and leaves updateinfo from the first in place. The
        // number 5 reads back as "5" and a JSON null as null, while the dropped envelope keys read
        // as an empty string.
        Assert.Equal("http://u2/", url.GetUpdateUrl(false));
        Assert.Equal("5", url.GetUpdateUrl(true));
        Assert.Null(url.GetForceUpdateUrl());
        Assert.True(url.GetIsShowUpdateView());
        Assert.Equal("", url.GetServerData("code"));
        Assert.Equal("", url.GetServerData("action_id"));
        Assert.Equal("", url.GetServerData("log_content"));
    }

    /// <summary>
    /// The value must match "1" exactly as text: the number 1 passes, "01" and "1 " do not. In the
    /// null row no reply is parsed at all, so the view is off by default.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("\"01\"", false)]
    [InlineData("\"1 \"", false)]
    [InlineData(null, false)]
    public void Only_updateinfo_1_asks_for_the_update_view(string value, bool shows)
    {
        var url = Init();
        if (value != null) url.ParseServerJson(JsonNode.Parse("{\"updateinfo\":" + value + "}")!.AsObject());
        Assert.Equal(shows, url.GetIsShowUpdateView());
    }
}
