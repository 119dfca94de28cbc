namespace Tarn.Engine;

/// <summary>The table of contents of a bundle file, stored in it as "bundle.json".</summary>
public sealed class AssetBundleManifest
{
    public const string EntryName = "bundle.json";

    public int version = 1;
    public string name = "";
    public List<Item> assets = new();

    public sealed class Item
    {
        /// <summary>Lower-case asset path, the name callers load it by.</summary>
        public string path = "";
        public string kind = "";
        /// <summary>The zip entry holding the bytes.</summary>
        public string entry = "";
    }
}
