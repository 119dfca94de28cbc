using System.Globalization;
using System.Text.Json.Nodes;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// A save of the game's own format in which the camp's battles before one are won with a star, so the camp opens
/// that battle: how the benches start a bot at any battle.
/// </summary>
public static class OpeningSave
{
    /// <param name="dataDir">The data folder the game is started with.</param>
    /// <param name="battle">The battle the camp is to open.</param>
    /// <param name="fields">Other fields of the save (coins, weapon), or none for the new player's.</param>
    public static void Write(string dataDir, int battle, JsonObject fields = null)
    {
        var stars = new JsonObject();
        for (var b = 1; b < battle; b++) stars[b.ToString(CultureInfo.InvariantCulture)] = 1;
        var save = fields ?? new JsonObject();
        save["stars"] = stars;
        var folder = Directory.CreateDirectory(Path.Combine(dataDir, "KV", "save")).FullName;
        File.WriteAllText(Path.Combine(folder, "progress.json"), save.ToJsonString());
    }
}
