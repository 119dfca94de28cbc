namespace Tarn.Engine;

/// <summary>
/// Turns asset paths in data files into loaded assets and back. The resources layer implements it
/// over its bundles; object trees, controllers and scenes only ever see this interface.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none.</summary>
    object? Load(string path, Type type);

    /// <summary>The path <paramref name="asset"/> was loaded from, or null when the resolver does not know it.</summary>
    string? PathOf(object asset);
}
