using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// Builds the objects of one object-tree file in small units of work: parse, then one unit per object
/// created, then one unit per object whose component members are filled in (references need every
/// object to exist first). Everything stays detached and dormant; on any failure the partial tree is
/// destroyed before the error goes on, so no half-built object is ever left behind.
/// </summary>
internal sealed class ObjectTreeBuild : IDisposable
{
    private static readonly string[] s_nodeKeys = { "name", "layer", "active", "tag", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] s_componentKeys = { "type", "enabled", "fields" };

    private readonly ObjectTreeReader _reader;
    private readonly AssetJson _json;
    private readonly string _text;
    private readonly bool _isScene;
    private readonly List<Node> _nodes = new();
    private readonly List<GameObject> _roots = new();
    private JsonDocument? _document;
    private MemberValueReader? _values;
    private int _done;

    public ObjectTreeBuild(ObjectTreeReader reader, string json, string assetName, bool isScene)
    {
        _reader = reader;
        _json = new AssetJson(assetName);
        _text = json;
        _isScene = isScene;
    }

    public string AssetName => _json.Asset;

    /// <summary>Units of work; known once the text has been parsed (1 before).</summary>
    public int TotalUnits => _document == null && _done == 0 ? 1 : 1 + 2 * _nodes.Count;

    public int DoneUnits => _done;

    public bool IsComplete => _done == TotalUnits;

    /// <summary>The built roots, detached and dormant; complete once <see cref="IsComplete"/>.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>A scene's own render settings (ambient light, fog, sky); null for a template.</summary>
    public SceneRenderSettings? SceneSettings { get; private set; }

    /// <summary>Does one unit of work; throws <see cref="AssetFormatException"/> (the partial tree already destroyed) on bad data.</summary>
    public void Step()
    {
        if (IsComplete) return;
        try
        {
            var n = _nodes.Count;
            if (_done == 0) Parse();
            else if (_done <= n) Build(_nodes[_done - 1]);
            else Fill(_nodes[_done - 1 - n]);
            _done++;
            if (IsComplete) Dispose();
        }
        catch
        {
            Abort();
            throw;
        }
    }

    public void RunToEnd()
    {
        while (!IsComplete) Step();
    }

    /// <summary>Destroys whatever was built.</summary>
    public void Abort()
    {
        foreach (var root in _roots) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        Dispose();
    }

    public void Dispose()
    {
        _document?.Dispose();
        _document = null;
    }

    private void Parse()
    {
        _document = _json.Parse(_text);
        var top = _document.RootElement;
        if (_isScene)
        {
            _json.RequireObject(top, "(scene)");
            _json.RejectUnknownKeys(top, "", "objects", "ambientLight", "fog", "sky");
            SceneSettings = SceneRenderSettings.Read(_json, top);
            var objects = _json.Required(top, "objects", "");
            _json.RequireArray(objects, "objects");
            var i = 0;
            foreach (var e in objects.EnumerateArray()) Collect(e, -1, null, $"objects[{i++}]");
        }
        else
        {
            Collect(top, -1, null, "(root)");
        }
    }

    private void Collect(JsonElement e, int parent, string? parentPath, string position)
    {
        _json.RequireObject(e, parentPath == null ? position : parentPath + "/" + position);
        var name = _json.String(e, "name", position, "GameObject");
        var path = parentPath == null ? name : parentPath + "/" + name;
        _json.RejectUnknownKeys(e, path, s_nodeKeys);
        var index = _nodes.Count;
        _nodes.Add(new Node(e, parent, name, path));
        if (!AssetJson.TryGet(e, "children", out var children)) return;
        _json.RequireArray(children, path + ".children");
        var i = 0;
        foreach (var child in children.EnumerateArray()) Collect(child, index, path, $"children[{i++}]");
    }

    private void Build(Node node)
    {
        var e = node.Element;
        var go = new GameObject(node.Name, null);
        node.Object = go;
        if (node.Parent < 0) _roots.Add(go);
        // Parents come before their children in the list, so a parent is always built.
        else go.Transform.SetParent((_nodes[node.Parent].Object ?? throw new InvalidOperationException("a child was built before its parent")).Transform, false);

        var layer = _json.Int(e, "layer", node.Path, 0);
        if (layer is < 0 or > 31) throw _json.Fail(node.Path + ".layer", $"{layer} is not a layer (0 to 31)");
        go.Layer = layer;
        go.Tag = _json.String(e, "tag", node.Path, "Untagged");
        if (AssetJson.TryGet(e, "position", out var p)) go.Transform.LocalPosition = _json.Vector3(p, node.Path + ".position");
        if (AssetJson.TryGet(e, "rotation", out var r)) go.Transform.LocalEulerAngles = _json.Vector3(r, node.Path + ".rotation");
        if (AssetJson.TryGet(e, "scale", out var s)) go.Transform.LocalScale = _json.Vector3(s, node.Path + ".scale");
        // Only ever from active to inactive: a dormant behaviour must not wake before the whole tree exists.
        if (!_json.Bool(e, "active", node.Path, true)) go.SetActive(false);

        if (!AssetJson.TryGet(e, "components", out var components)) return;
        _json.RequireArray(components, node.Path + ".components");
        var i = 0;
        foreach (var c in components.EnumerateArray()) AddComponent(node, go, c, $"{node.Path}.components[{i++}]");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.KeptWhole)]
    private void AddComponent(Node node, GameObject go, JsonElement e, string field)
    {
        _json.RequireObject(e, field);
        _json.RejectUnknownKeys(e, field, s_componentKeys);
        var typeName = _json.RequiredString(e, "type", field);
        var type = _reader.Types.Resolve(typeName) ?? throw _json.Fail(field + ".type", $"unknown component type \"{typeName}\"");
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw _json.Fail(field + ".type", $"{type.Name} cannot be made"));
        if (AssetJson.TryGet(e, "enabled", out var enabled))
        {
            if (component is not Behaviour behaviour) throw _json.Fail(field + ".enabled", $"{type.Name} has no enabled flag");
            // Set before the attach, so that no lifecycle runs yet.
            behaviour.Enabled = _json.AsBool(enabled, field + ".enabled");
        }
        go.AttachNew(component, lifecycle: false);
        if (AssetJson.TryGet(e, "fields", out var fields)) node.Fields.Add((component, fields, $"{node.Path}:{type.Name}"));
    }

    private void Fill(Node node)
    {
        _values ??= new MemberValueReader(_json, _reader.Assets, new ObjectTreeScope(_roots, _isScene));
        foreach (var (component, fields, field) in node.Fields) _values.ReadMembers(component, fields, field);
    }

    private sealed class Node
    {
        public Node(JsonElement element, int parent, string name, string path)
        {
            Element = element;
            Parent = parent;
            Name = name;
            Path = path;
        }

        public JsonElement Element { get; }
        public int Parent { get; }
        public string Name { get; }
        public string Path { get; }
        public GameObject? Object { get; set; }
        public List<(Component Component, JsonElement Fields, string Field)> Fields { get; } = new();
    }
}
