namespace Tarn.Engine;

/// <summary>A set of root objects loaded together. The world keeps one extra scene for objects that survive loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string name, int buildIndex)
    {
        Name = name ?? "";
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes made in code.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>First active object with this name, searching roots then their trees depth first.</summary>
    public GameObject? FindActive(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root.Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        var go = t.Owner;
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in t.ChildrenInternal)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys every root object now (scene unload).</summary>
    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count) _roots[i].DestroyNow();
        }
        _roots.Clear();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
