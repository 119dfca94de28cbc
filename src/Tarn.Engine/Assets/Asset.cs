namespace Tarn.Engine;

/// <summary>Base of loadable assets (textures, meshes, clips, texts, templates' holders). Assets live outside scenes.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>The bundle the asset was loaded from, or null for assets made in code.</summary>
    public AssetBundle? Bundle { get; internal set; }

    /// <summary>The asset's path inside its bundle.</summary>
    public string AssetPath { get; internal set; } = "";

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        OnUnload();
        IsDestroyed = true;
    }

    /// <summary>Frees what the asset holds (backend textures, sample buffers).</summary>
    protected virtual void OnUnload() { }
}
