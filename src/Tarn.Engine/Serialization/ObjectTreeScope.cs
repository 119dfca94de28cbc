using System.Text;

namespace Tarn.Engine;

/// <summary>
/// The objects one file describes, and paths to them. In a template the root object is the empty path
/// and a path names children from there ("Body/Head"); in a scene the first segment names one of the
/// scene's root objects. A segment is a child's name, or "#n" (its index) when the name is not unique
/// among its siblings, holds a '/', or starts with '#'.
/// </summary>
internal sealed class ObjectTreeScope
{
    private readonly IReadOnlyList<GameObject> _roots;
    private readonly bool _isScene;

    public ObjectTreeScope(IReadOnlyList<GameObject> roots, bool isScene)
    {
        _roots = roots;
        _isScene = isScene;
    }

    public GameObject? Resolve(string path)
    {
        if (path.Length == 0) return _isScene || _roots.Count == 0 ? null : _roots[0];
        var segments = path.Split('/');
        var current = _isScene ? Pick(_roots, segments[0]) : Pick(_roots[0].Transform.ChildrenInternal, segments[0]);
        for (var i = 1; i < segments.Length && current != null; i++) current = Pick(current.Transform.ChildrenInternal, segments[i]);
        return current;
    }

    /// <summary>The path of <paramref name="target"/>, or null when it lies outside this tree.</summary>
    public string? PathOf(GameObject target)
    {
        var chain = new List<GameObject>();
        for (var t = target.Transform; t != null; t = t.Parent) chain.Add(t.Owner);
        var top = chain[^1];
        var rootIndex = IndexOf(_roots, top);
        if (rootIndex < 0) return null;
        var sb = new StringBuilder();
        if (_isScene) sb.Append(Segment(_roots, top, rootIndex));
        for (var i = chain.Count - 2; i >= 0; i--)
        {
            var siblings = chain[i + 1].Transform.ChildrenInternal;
            var index = siblings.IndexOf(chain[i].Transform);
            if (sb.Length > 0) sb.Append('/');
            sb.Append(Segment(siblings, chain[i], index));
        }
        return sb.ToString();
    }

    /// <summary>The path of a node while it is being read, for error messages: names only.</summary>
    public static string Describe(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.Owner.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static GameObject? Pick<T>(IReadOnlyList<T> items, string segment) where T : class
    {
        if (segment.Length > 1 && segment[0] == '#' && int.TryParse(segment.AsSpan(1), out var index))
            return index >= 0 && index < items.Count ? ObjectOf(items[index]) : null;
        foreach (var item in items)
        {
            var go = ObjectOf(item);
            if (go?.Name == segment) return go;
        }
        return null;
    }

    private static string Segment<T>(IReadOnlyList<T> siblings, GameObject go, int index) where T : class
    {
        var name = go.Name;
        var plain = name.Length > 0 && name[0] != '#' && !name.Contains('/');
        if (plain)
        {
            foreach (var s in siblings)
            {
                var other = ObjectOf(s);
                if (other != go && other?.Name == name) { plain = false; break; }
            }
        }
        return plain ? name : "#" + index;
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, GameObject go) where T : class
    {
        for (var i = 0; i < items.Count; i++)
            if (ObjectOf(items[i]) == go) return i;
        return -1;
    }

    private static GameObject? ObjectOf<T>(T item) => item switch
    {
        GameObject g => g,
        Transform t => t.GameObject,
        _ => throw new ArgumentException("Not a scene object."),
    };
}
