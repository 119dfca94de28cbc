using System.Text.Json.Nodes;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>
/// What the start-up flow needs in a test's content: the repository's UI packages and a tip table whose
/// texts name their keys ("retry", "extract_error:{0}"), so that tests read which tip a view shows.
/// </summary>
public static class StartupViews
{
    /// <summary>The start-up keys with their placeholder counts.</summary>
    public static readonly (string Key, int Args)[] Keys =
    {
        ("tips", 0), ("error_title", 0), ("update_title", 0), ("sure", 0), ("retry", 0), ("server_error", 1),
        ("connect_update_server_fail", 1), ("extract_error", 1), ("update_content", 2), ("download_app_tips", 0),
        ("download_file_error", 0), ("update_names_refused", 0), ("download_success_tips", 0), ("damaged_content", 1), ("launch_error", 1), ("quit", 0),
    };

    public static string TipTable()
    {
        var tips = new JsonArray();
        foreach (var (key, args) in Keys)
            tips.Add(new JsonObject { ["name"] = key, ["zh_cn"] = key + string.Concat(Enumerable.Range(0, args).Select(i => ":{" + i + "}")) });
        return new JsonObject { ["tips"] = tips }.ToJsonString();
    }

    /// <summary>Copies the UI packages and writes the test tip table into a content source folder.</summary>
    public static void AddTo(string source, string tipTable = null)
    {
        RepositoryContent.CopyInto("ui", source);
        var tips = Path.Combine(source, "assets", "Config", "TipsConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(tips)!);
        File.WriteAllText(tips, tipTable ?? TipTable());
    }

    /// <summary>What start-up does before the flow, once the resource facade is up: the UI design size and the tips.</summary>
    public static void Init()
    {
        UiRoot.Instance.SetContentScaleFactor(1080, 1920);
        TipCenter.Instance.InitTips();
    }
}
