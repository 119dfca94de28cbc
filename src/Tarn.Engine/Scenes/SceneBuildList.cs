using System.Text.Json;

namespace Tarn.Engine;

/// <summary>The scenes a build ships, by index: index n loads the scene named at n.</summary>
public sealed class SceneBuildList
{
    private readonly string[] _names;

    public SceneBuildList(params string[] sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        foreach (var n in sceneNames) ArgumentException.ThrowIfNullOrEmpty(n, nameof(sceneNames));
        _names = (string[])sceneNames.Clone();
    }

    public int Count => _names.Length;

    public IReadOnlyList<string> Names => _names;

    /// <summary>The scene name at <paramref name="index"/>, or null outside the list.</summary>
    public string? NameAt(int index) => index >= 0 && index < _names.Length ? _names[index] : null;

    public int IndexOf(string sceneName) => Array.IndexOf(_names, sceneName);

    /// <summary>Reads a build list file: a JSON array of scene names in index order.</summary>
    public static SceneBuildList FromJson(string json, string assetName)
    {
        var reader = new AssetJson(assetName);
        using var doc = reader.Parse(json);
        var root = doc.RootElement;
        reader.RequireArray(root, "(build list)");
        var names = new List<string>();
        var i = 0;
        foreach (var e in root.EnumerateArray())
        {
            var field = $"[{i++}]";
            var name = reader.AsString(e, field);
            if (name.Length == 0) throw reader.Fail(field, "a scene name must not be empty");
            if (names.Contains(name)) throw reader.Fail(field, $"scene \"{name}\" appears twice");
            names.Add(name);
        }
        return new SceneBuildList(names.ToArray());
    }
}
