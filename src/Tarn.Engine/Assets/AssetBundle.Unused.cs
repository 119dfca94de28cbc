namespace Tarn.Engine;

public sealed partial class AssetBundle
{
    // Assets whose bundle was closed without destroying them; they stay usable until swept.
    private static readonly List<EngineObject> s_orphans = new();

    /// <summary>Destroys the assets left behind by bundles closed without their objects; returns how many.</summary>
    public static int UnloadUnusedAssets()
    {
        EngineObject[] orphans;
        lock (s_orphans)
        {
            orphans = s_orphans.ToArray();
            s_orphans.Clear();
        }
        foreach (var o in orphans) o.DestroyNow();
        return orphans.Length;
    }
}
