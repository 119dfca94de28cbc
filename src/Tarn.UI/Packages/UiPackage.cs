using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// A package of images and components, and the registry of the running world's added packages. Items are addressed as
/// "ui://" + package name (or id) + "/" + item name (or id).
/// </summary>
public sealed partial class UiPackage
{
    public const string UrlPrefix = "ui://";

    private readonly IUiPackageSource _source;
    private readonly List<UiPackageItem> _items = new();
    private readonly Dictionary<string, UiPackageItem> _itemsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiPackageItem> _itemsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _atlasFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTexture> _atlases = new(StringComparer.Ordinal);

    private UiPackage(UiPackageDescription description, IUiPackageSource source)
    {
        Id = description.Id;
        Name = description.Name;
        _source = source;
        foreach (var atlas in description.Atlases) _atlasFiles[atlas.Id] = atlas.File;
        foreach (var d in description.Items)
        {
            var item = new UiPackageItem(this, d);
            _items.Add(item);
            _itemsById[item.Id] = item;
            _itemsByName[item.Name] = item;
        }
    }

    public string Id { get; }

    public string Name { get; }

    public IReadOnlyList<UiPackageItem> Items => _items;

    public bool IsRemoved { get; private set; }

    /// <summary>The packages added, in the order they were added; none when no world runs.</summary>
    public static IReadOnlyList<UiPackage> Packages => (IReadOnlyList<UiPackage>)Added?.All ?? Array.Empty<UiPackage>();

    /// <summary>Reads <paramref name="descriptionJson"/> and adds the package, which owns <paramref name="source"/> from now on.</summary>
    public static UiPackage AddPackage(string descriptionJson, IUiPackageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        try
        {
            return Add(UiPackageReader.Read(descriptionJson), source);
        }
        catch (UiPackageFormatException e)
        {
            return Reject(e.Message, source);
        }
    }

    /// <summary>
    /// Adds a package, which owns <paramref name="source"/> from now on. A package with the same id that
    /// is already added is returned as it is, and the new source is released. A description that cannot be
    /// used is logged as an error, its source released, and the result is null.
    /// </summary>
    public static UiPackage AddPackage(UiPackageDescription description, IUiPackageSource source)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(source);
        try
        {
            UiPackageReader.Validate(description);
            return Add(description, source);
        }
        catch (UiPackageFormatException e)
        {
            return Reject(e.Message, source);
        }
    }

    private static UiPackage Add(UiPackageDescription description, IUiPackageSource source)
    {
        var existing = GetById(description.Id);
        if (existing != null)
        {
            source.Release();
            return existing;
        }
        if (GetByName(description.Name) != null)
            throw new UiPackageFormatException($"UI package '{description.Name}': another package with this name is already added.");
        var package = new UiPackage(description, source);
        UiContext.Current.Get<Registry>().All.Add(package);
        return package;
    }

    private static UiPackage Reject(string reason, IUiPackageSource source)
    {
        EngineDebug.LogError(reason);
        source.Release();
        return null;
    }

    /// <summary>Removes the package with this id (or name): its textures are freed and its source released. Objects made from it stay.</summary>
    public static void RemovePackage(string idOrName)
    {
        var package = GetById(idOrName) ?? GetByName(idOrName);
        if (package == null) return;
        Added?.All.Remove(package);
        package.Unload();
    }

    public static void RemoveAllPackages() => Added?.RemoveAll();

    public static UiPackage GetById(string id) => Added?.All.Find(p => p.Id == id);

    public static UiPackage GetByName(string name) => Added?.All.Find(p => p.Name == name);

    /// <summary>The running world's packages; none when no world runs.</summary>
    private static Registry Added => UiContext.CurrentOrNone?.Get<Registry>();

    /// <summary>The added packages of one world; when the world ends they are removed, which releases their sources.</summary>
    private sealed class Registry : IDisposable
    {
        public readonly List<UiPackage> All = new();

        public void RemoveAll()
        {
            var all = All.ToArray();
            All.Clear();
            foreach (var package in all) package.Unload();
        }

        public void Dispose() => RemoveAll();
    }

    /// <summary>"ui://" + <paramref name="packageName"/> + "/" + <paramref name="itemName"/>.</summary>
    public static string GetItemURL(string packageName, string itemName) => UrlPrefix + packageName + "/" + itemName;

    /// <summary>The item at a "ui://package/item" address (names or ids), or null.</summary>
    public static UiPackageItem GetItemByURL(string url)
    {
        if (url == null || !url.StartsWith(UrlPrefix, StringComparison.Ordinal)) return null;
        var slash = url.IndexOf('/', UrlPrefix.Length);
        if (slash < 0) return null;
        var packageKey = url[UrlPrefix.Length..slash];
        var package = GetByName(packageKey) ?? GetById(packageKey);
        return package?.GetItem(url[(slash + 1)..]);
    }

    /// <summary>The item with this name (or id), or null.</summary>
    public UiPackageItem GetItem(string nameOrId) =>
        nameOrId != null && (_itemsByName.TryGetValue(nameOrId, out var item) || _itemsById.TryGetValue(nameOrId, out item)) ? item : null;

    /// <summary>An item named by a child description: a "ui://" address, or a name or id of this package.</summary>
    internal UiPackageItem ResolveItem(string src) => src.StartsWith(UrlPrefix, StringComparison.Ordinal) ? GetItemByURL(src) : GetItem(src);

    internal UiTexture GetAtlas(string atlasId)
    {
        if (IsRemoved || atlasId == null) return null;
        if (_atlases.TryGetValue(atlasId, out var texture)) return texture;
        if (!_atlasFiles.TryGetValue(atlasId, out var file)) return null;
        texture = _source.LoadTexture(file);
        if (texture == null) EngineDebug.LogError($"UI package '{Name}': atlas '{file}' is missing.");
        _atlases[atlasId] = texture;
        return texture;
    }

    private void Unload()
    {
        IsRemoved = true;
        foreach (var item in _items) item.Unload();
        foreach (var texture in _atlases.Values) texture?.Dispose();
        _atlases.Clear();
        _source.Release();
    }
}
