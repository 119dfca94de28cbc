/*
 * Load reads the folder-to-group map once into an ordered rule list, and BundleFor answers each
 * lookup from that list without touching the file again.
 */
using System.Text.Json.Nodes;

namespace Tarn.ContentBuilder;

/// <summary>
/// Which bundle each asset goes to: the longest matching prefix in bundles.json, else the asset's
/// top-level folder. Bundle names are lower case: "res/assetbundle_" + group + the bundle extension.
/// </summary>
public sealed class BundlePlan
{
    private readonly List<(string prefix, string group)> _rules = new();

    public static BundlePlan Load(string file)
    {
        var plan = new BundlePlan();
        // A missing file, or a null path, is allowed: with no rules, assets are grouped by folder
        // alone.
        if (!File.Exists(file)) return plan;
        JsonObject obj;
        try
        {
            obj = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new BuildError(file, "must be a JSON object of folder → bundle group");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BuildError(file, e.Message);
        }
        foreach (var (prefix, value) in obj)
        {
            var group = value?.GetValue<string>();
            if (string.IsNullOrWhiteSpace(group) || group.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
                throw new BuildError(file, $"bundle group of '{prefix}' must be letters, digits or '_'");
            // The closing slash makes a prefix match whole folder names only: "Battle\Role"
            // becomes "battle/role/", which does not catch "battle/roles/x".
            plan._rules.Add((prefix.Replace('\\', '/').Trim('/').ToLowerInvariant() + "/", group.ToLowerInvariant()));
        }
        // Longest first, so BundleFor can take the first match: "battle/role/" is tried before
        // "battle/".
        plan._rules.Sort((a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
        return plan;
    }

    public string BundleFor(string shortName)
    {
        var lower = shortName.ToLowerInvariant();
        foreach (var (prefix, group) in _rules)
            if (lower.StartsWith(prefix, StringComparison.Ordinal)) return Name(group);
        // A name without a folder goes to the "root" group.
        var slash = lower.IndexOf('/');
        return Name(slash < 0 ? "root" : lower[..slash]);
    }

    private static string Name(string group) => ContentLayout.BundlePrefix + group + Tarn.Engine.AssetBundle.Extension;
}
