namespace Tarn.Engine;

public sealed partial class AssetBundle
{
    /// <summary>Destroys the assets left behind by bundles closed without their objects; returns how many.</summary>
    public static int UnloadUnusedAssets()
    {
        var orphans = EngineWorld.Current?.Bundles.TakeOrphans() ?? Array.Empty<EngineObject>();
        foreach (var o in orphans) o.DestroyNow();
        return orphans.Length;
    }
}
