namespace Tarn.Engine;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material. Enabled renderers on active objects
/// are listed for the backend; the engine itself draws nothing.
/// </summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    [SerializeField] private Material? _material;

    private MeshFilter? _filter;

    /// <summary>Position in the world's renderer list (-1: not listed).</summary>
    internal int Slot = -1;

    /// <summary>Frame in which a render list last included this renderer.</summary>
    internal int VisibleFrame = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }

    /// <summary>The material, shared with every renderer that was given the same one.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Included by the latest render list built (some camera sees it and its layer).</summary>
    public bool IsVisible
    {
        get
        {
            var world = EngineWorld.Current;
            return world != null && VisibleFrame >= 0 && VisibleFrame == world.Rendering.LastBuiltFrame;
        }
    }

    public Mesh? Mesh => Filter?.Mesh;

    /// <summary>World bounds of the mesh, or empty bounds at the object's position without one.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            return mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    private MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = Owner.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    protected internal override void OnEnable() => EngineWorld.Require().Rendering.AddRenderer(this);

    protected internal override void OnDisable() => EngineWorld.Current?.Rendering.RemoveRenderer(this);
}
