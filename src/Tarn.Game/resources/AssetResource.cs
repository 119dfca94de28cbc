namespace TarnCore;

/// <summary>An asset inside a bundle: its lower-case lookup key and its name inside the bundle.</summary>
public sealed class AssetResource
{
    public string ResourceName = "";
    public string ResourcePath = "";
}
