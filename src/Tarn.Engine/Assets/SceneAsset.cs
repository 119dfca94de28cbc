namespace Tarn.Engine;

/// <summary>A scene file shipped in a bundle; the scene loader reads its object tree when the scene loads.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string json) => Json = json ?? "";

    public string Json { get; }
}
