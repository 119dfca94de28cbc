namespace Tarn.Engine;

/// <summary>An object template: a dormant object tree outside every scene, copied into the scene by instantiation.</summary>
public sealed class TemplateAsset : Asset
{
    public TemplateAsset(GameObject root) => Root = root ?? throw new ArgumentNullException(nameof(root));

    public GameObject Root { get; }

    protected override void OnUnload() => Root.DestroyNow();
}
