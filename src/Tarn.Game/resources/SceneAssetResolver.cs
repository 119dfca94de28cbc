using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Resolves the asset paths that scene and template files name: "builtin/…" for the engine's primitive meshes
/// and default material, otherwise resources by key through the bundle registry. Bundles opened for a scene
/// are held until <see cref="ReleaseSceneHolds"/> (the next scene load).
/// </summary>
public sealed class SceneAssetResolver : IAssetResolver
{
    public const string BuiltinPrefix = "builtin/";

    private static List<string> HeldKeys => AssetBundleManagerState.Current.SceneHeldKeys;

    public object Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path.StartsWith(BuiltinPrefix, StringComparison.Ordinal)) return Builtin(path[BuiltinPrefix.Length..], type);
        var key = AssetBundleManager.FindFullName(WithoutExtension(path));
        if (key == null || !AssetBundleManager.IsExistResource(key)) return null;
        var asset = AssetBundleManager.LoadAssetAndRetainAB<object>(key);
        HeldKeys.Add(key);
        // A bundle cut short or overwritten is named as such, not as the first of its assets the scene misses.
        if (asset == null && AssetBundleManager.BundleOf(key) is { Problem: { } problem } info) throw new DamagedBundleException(info.FileName, problem);
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    public string PathOf(object asset) => asset is Asset { AssetPath.Length: > 0 } a ? a.AssetPath : null;

    /// <summary>Gives back the bundle holds taken for the scenes loaded so far.</summary>
    public static void ReleaseSceneHolds()
    {
        var held = HeldKeys;
        foreach (var key in held) AssetBundleManager.ReleaseAB(key);
        held.Clear();
    }

    private static object Builtin(string name, Type type)
    {
        var rendering = EngineWorld.Current.Rendering;
        if (type.IsAssignableFrom(typeof(Mesh)) && Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var primitive) && Enum.IsDefined(primitive))
            return rendering.GetPrimitiveMesh(primitive);
        if (type.IsAssignableFrom(typeof(Material)) && name == "Default") return rendering.DefaultMaterial;
        return null;
    }

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path[..dot] : path;
    }
}
