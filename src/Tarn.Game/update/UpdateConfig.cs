using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Whether start-up checks for updates and where: the "updateMode", "updateUrl" and "updateUrl2" members of
/// the packaged gameconfig.json, which the command line may override. Without an account server to hand out
/// update servers, these are what the check asks.
/// </summary>
public sealed class UpdateConfig
{
    public bool updateMode;
    public string updateUrl = "";
    public string updateUrl2 = "";

    /// <summary>Start-up: the packaged settings with the world's command-line overrides, handed to the address registry.</summary>
    public static void ApplyAtStart(UrlManager urls)
    {
        var options = CommandLineOptions.Current;
        Load().Override(options.UpdateMode, options.UpdateUrl).Apply(urls);
    }

    /// <summary>The packaged settings; the defaults (off, no server) when the file is missing or unreadable.</summary>
    public static UpdateConfig Load()
    {
        var bytes = FileUtils.Instance.GetDataFromFile(PathUtil.AppContentPath + PathConst.GAME_CONFIG_FILE_NAME);
        if (bytes == null) return new UpdateConfig();
        try
        {
            return FieldJson.FromJson<UpdateConfig>(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
        }
        catch (JsonException)
        {
            // The server configuration reader reports a damaged file; updates simply stay off.
            return new UpdateConfig();
        }
    }

    /// <summary>Command-line values win over the file: a mode when given, a URL as the first update server.</summary>
    public UpdateConfig Override(bool? mode, string url)
    {
        if (mode.HasValue) updateMode = mode.Value;
        if (!string.IsNullOrEmpty(url)) updateUrl = url;
        return this;
    }

    /// <summary>Sets the build switch and hands the servers to the address registry as its "updateUrl" and "updateUrl2".</summary>
    public void Apply(UrlManager urls)
    {
        GameConst.UpdateMode = updateMode;
        var servers = new JsonObject();
        if (!string.IsNullOrEmpty(updateUrl)) servers["updateUrl"] = updateUrl;
        if (!string.IsNullOrEmpty(updateUrl2)) servers["updateUrl2"] = updateUrl2;
        urls.ParseServerJson(servers);
    }
}
