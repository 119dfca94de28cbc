using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>Which asset kind a source file becomes, by its file name ending.</summary>
public static class AssetKinds
{
    private static readonly (string ending, string kind)[] s_endings =
    {
        (".synth.json", AssetKind.Audio),
        (".shape.json", AssetKind.Mesh),
        (".font.json", AssetKind.Font),
        (".prefab.json", AssetKind.Template),
        (".scene.json", AssetKind.Scene),
        (".mat.json", AssetKind.Material),
        (".mesh.json", AssetKind.Mesh),
        (".sprite.json", AssetKind.Sprite),
        (".controller.json", AssetKind.Controller),
        (".anim.json", AssetKind.Clip),
        (".particles.json", AssetKind.Template),
        (".png", AssetKind.Texture),
        (".wav", AssetKind.Audio),
        (".ttf", AssetKind.Font),
        (".txt", AssetKind.Text),
        (".json", AssetKind.Text),
        (".bytes", AssetKind.Text),
        (".lua", AssetKind.Text),
    };

    /// <summary>
    /// The extension an asset keeps inside its bundle: data files drop their ".json" (".prefab.json" →
    /// ".prefab"), rendered sounds become ".wav", shape recipes ".mesh", other files keep theirs.
    /// </summary>
    public static string BundleExtension(string relativePath)
    {
        var lower = relativePath.ToLowerInvariant();
        if (lower.EndsWith(".synth.json", StringComparison.Ordinal)) return ".wav";
        if (lower.EndsWith(".shape.json", StringComparison.Ordinal)) return ".mesh";
        var ext = Path.GetExtension(lower);
        if (ext == ".json")
        {
            var inner = Path.GetExtension(lower[..^5]);
            if (inner.Length > 0 && s_endings.Any(e => e.ending == inner + ".json")) return inner;
        }
        return ext;
    }

    /// <summary>The kind and the short name (path without the kind's ending), or null for files that are not assets.</summary>
    public static (string kind, string shortName)? Classify(string relativePath)
    {
        var lower = relativePath.ToLowerInvariant();
        foreach (var (ending, kind) in s_endings)
            if (lower.EndsWith(ending, StringComparison.Ordinal)) return (kind, relativePath[..^ending.Length]);
        return null;
    }
}
