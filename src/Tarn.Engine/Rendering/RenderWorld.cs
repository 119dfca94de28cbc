namespace Tarn.Engine;

/// <summary>
/// What a backend draws from, for one world: enabled cameras, lights and mesh renderers on active
/// objects, the ambient light, and the shared primitive meshes and default material.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly SlotList<BlobShadow> _shadows = new();
    private readonly Mesh[] _primitives = new Mesh[Enum.GetValues<PrimitiveType>().Length];
    private bool _camerasSorted = true;
    private Material? _defaultMaterial;
    private int _layersDrawnApart;

    // The loop draws each frame: the device chosen here is handed to it.
    private readonly PlayerLoop _loop;

    internal RenderWorld(PlayerLoop loop) => _loop = loop;

    public static readonly Color DefaultAmbientLight = new(0.2f, 0.2f, 0.2f);

    public Color AmbientLight { get; set; } = DefaultAmbientLight;

    public FogSettings Fog { get; set; } = FogSettings.Off;

    public SkySettings Sky { get; set; } = SkySettings.Default;

    /// <summary>Draws the world each frame; null (nothing drawn) until <see cref="UseBackend"/> chose one.</summary>
    public IRenderBackend? Backend => _loop.Drawer;

    /// <summary>Chooses the device; allowed once per world.</summary>
    public void UseBackend(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (Backend != null && Backend != backend)
            throw new InvalidOperationException("The render backend is chosen once per world.");
        _loop.Drawer = backend;
    }

    /// <summary>Layers that cameras leave out whatever their culling mask: a pass of their own draws them.</summary>
    public int LayersDrawnApart => _layersDrawnApart;

    /// <summary>Takes <paramref name="layer"/> out of every camera's view, for a layer above the engine that draws it itself.</summary>
    public void DrawLayerApart(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        _layersDrawnApart |= 1 << layer;
    }

    /// <summary>The layers <paramref name="camera"/> draws: its culling mask without the layers drawn apart.</summary>
    public int LayersDrawnBy(Camera camera) => camera.CullingMask & ~_layersDrawnApart;

    /// <summary>Enabled cameras in drawing order: by depth, then in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!_camerasSorted)
            {
                // Insertion sort keeps equal depths in enabling order.
                for (var i = 1; i < _cameras.Count; i++)
                {
                    var c = _cameras[i];
                    var j = i - 1;
                    for (; j >= 0 && _cameras[j].Depth > c.Depth; j--) _cameras[j + 1] = _cameras[j];
                    _cameras[j + 1] = c;
                }
                _camerasSorted = true;
            }
            return _cameras;
        }
    }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled renderers on active objects, in no fixed order.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Enabled blob shadows on active objects, in no fixed order.</summary>
    public ReadOnlySpan<BlobShadow> Shadows => _shadows.Items;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Owner.Tag == Camera.MainCameraTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>White, opaque, untextured: what renderers without a material of their own draw with.</summary>
    public Material DefaultMaterial => _defaultMaterial ??= new Material("Default");

    /// <summary>The world's shared mesh of a primitive.</summary>
    public Mesh GetPrimitiveMesh(PrimitiveType type) => _primitives[(int)type] ??= PrimitiveMeshBuilder.Create(type);

    /// <summary>Frame of the latest render list built.</summary>
    internal int LastBuiltFrame { get; set; } = -1;

    internal void AddCamera(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        _camerasSorted = false;
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void CamerasReordered() => _camerasSorted = false;

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);

    internal void AddRenderer(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void RemoveRenderer(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void AddShadow(BlobShadow shadow) => _shadows.Add(shadow);

    internal void RemoveShadow(BlobShadow shadow) => _shadows.Remove(shadow);
}
