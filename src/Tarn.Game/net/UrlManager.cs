using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Where the servers are: the packaged server configuration, read once at start-up, and the server
/// data (update servers, forced-update page, update-view flag) merged from account server replies.
/// </summary>
public sealed class UrlManager : BaseManager
{
    private ServerConfig m_serverConfig = new();
    private readonly Dictionary<string, string> m_serverUrlDic = new();

    public void OnInitUrl()
    {
        var bytes = ReadGameConfig();
        if (bytes == null)
        {
            m_serverConfig = new ServerConfig();
            return;
        }
        var json = Encoding.UTF8.GetString(bytes);
        try
        {
            m_serverConfig = FieldJson.FromJson<ServerConfig>(json);
        }
        catch (JsonException e)
        {
            // A packaging error: keep the built-in addresses rather than fail the start-up.
            LogUtil.LogError(PathConst.GAME_CONFIG_FILE_NAME + " is not valid JSON, using the defaults: " + e.Message);
            m_serverConfig = new ServerConfig();
            return;
        }
        LogUtil.Log("jsonStr  " + json);
    }

    /// <summary>Reads the packaged file (in the content folder or the package archive); null when it is missing.</summary>
    private static byte[] ReadGameConfig() => FileUtils.Instance.GetDataFromFile(PathUtil.AppContentPath + PathConst.GAME_CONFIG_FILE_NAME);

    /// <summary>Merges an account server reply key by key; the envelope keys are not stored.</summary>
    public void ParseServerJson(JsonObject jsonData)
    {
        foreach (var (key, value) in jsonData)
        {
            if (key is "code" or "action_id" or "log_content") continue;
            m_serverUrlDic.Remove(key);
            m_serverUrlDic.Add(key, TextOf(value));
        }
    }

    // A string gives its content, a null stays null, anything else its JSON text (a number its digits).
    private static string TextOf(JsonNode value) =>
        value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value?.ToJsonString();

    public string GetServerData(string key) => m_serverUrlDic.TryGetValue(key, out var value) ? value : "";

    public string GetGameUrl() => m_serverConfig.gameUrl;

    public string GetAccountUrl() => m_serverConfig.gameUrl;

    public string GetGameKey() => m_serverConfig.gameKey;

    public string GetSource() => m_serverConfig.source;

    /// <summary>The game server's "host:port" (the command line's over the file's), or the empty string to play offline.</summary>
    public string GetGameServer() => CommandLineOptions.Current.GameServer ?? m_serverConfig.gameServer ?? "";

    /// <summary>
    /// Whether scripts get the whole socket library (a developer setting, off as shipped), and the hosts besides
    /// loopback they may then reach.
    /// </summary>
    public bool GetScriptNetwork(out string[] hosts)
    {
        var options = CommandLineOptions.Current;
        hosts = [.. m_serverConfig.scriptNetworkHosts ?? [], .. options.ScriptNetworkHosts];
        return options.ScriptNetwork || options.ScriptNetworkHosts.Count > 0 || m_serverConfig.scriptNetwork;
    }

    public string GetUpdateUrl(bool bSecondUrl) => GetServerData(bSecondUrl ? "updateUrl2" : "updateUrl");

    public string GetForceUpdateUrl() => GetServerData("force_update_url");

    public bool GetIsShowUpdateView() => GetServerData("updateinfo") == "1";
}
