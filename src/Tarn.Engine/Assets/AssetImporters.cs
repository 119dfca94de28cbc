using System.Collections.Concurrent;

namespace Tarn.Engine;

/// <summary>
/// Turns a bundle entry's bytes into an asset object, by kind. The kinds this folder defines are here; each
/// facility registers its own beside its types (textures and meshes, audio, animation, templates, UI packages).
/// </summary>
public static class AssetImporters
{
    private static readonly ConcurrentDictionary<string, Func<AssetImportContext, object>> s_importers = new(StringComparer.Ordinal);

    static AssetImporters()
    {
        Register(AssetKind.Text, ctx => new TextAsset(ctx.Bytes));
        Register(AssetKind.Scene, ctx => new SceneAsset(ctx.Text));
        Register(AssetKind.Font, FontImporter.Import);
    }

    public static void Register(string kind, Func<AssetImportContext, object> importer)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(importer);
        s_importers[kind] = importer;
    }

    public static bool IsKnown(string kind) => kind != null && s_importers.ContainsKey(kind);

    internal static object Import(AssetImportContext ctx)
    {
        if (!s_importers.TryGetValue(ctx.Kind, out var importer))
            throw new InvalidDataException($"Asset '{ctx.Path}': no importer for kind '{ctx.Kind}'.");
        return importer(ctx);
    }
}
