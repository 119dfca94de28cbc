using System.Text.Json.Serialization;

namespace TarnCore;

/// <summary>One UI package: its toolkit id, the name callers use, its bundle's name and the packages it uses.</summary>
public sealed class ExPackageDataItem
{
    public string pkgId = "";
    public string pkgName = "";
    public string publishName = "";
    public List<string> relations = new();

    /// <summary>Outstanding loads; kept at run time only.</summary>
    [JsonIgnore]
    public int refCount;
}
