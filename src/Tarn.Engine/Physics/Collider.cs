using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A physics shape on a scene object. Enabled colliders on active objects are registered with the
/// world's physics and answer ray casts; their world shape follows the transform, scale included
/// (exact when no ancestor is both rotated and non-uniformly scaled).
/// </summary>
public abstract class Collider : Behaviour, ISlotted
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private bool _isTrigger;

    private Transform? _transform;
    private int _shapeVersion = -1;
    private int _shapeParams = -1;
    private int _bodyStructure = -1;
    private int _bodyTransformVersion = -1;
    private Rigidbody? _attachedBody;

    /// <summary>Position in the world's collider set (-1: not registered).</summary>
    internal int Slot = -1;

    /// <summary>Leaf in the world's bounds tree.</summary>
    internal int Proxy = -1;
    /// <summary>Solid and not moved by physics in the current step: what bodies rest on.</summary>
    internal bool SolidStatic;

    internal WorldShape Shape;
    internal Vector3 BoundsMin, BoundsMax;
    /// <summary>Bumped when the shape is rebuilt; the tree's leaf was placed for <see cref="TreeStamp"/>.</summary>
    internal int ShapeStamp, TreeStamp;

    /// <summary>Bumped by every setter that changes the shape.</summary>
    private int _paramsVersion;

    int ISlotted.Slot { get => Slot; set => Slot = value; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports contacts but is not solid: bodies pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The rigid body on this object or its nearest ancestor that has one, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var world = EngineWorld.Current;
            return world == null ? FindBody() : ResolveBody(world.Physics.StructureVersion);
        }
    }

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(BoundsMin, BoundsMax);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return ShapeMath.ClosestPoint(Shape, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer and trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        RefreshShape();
        if (ray.Direction != Vector3.Zero && ShapeMath.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    protected internal sealed override void OnEnable() => EngineWorld.Require().Physics.Colliders.Add(this);

    protected internal sealed override void OnDisable() => EngineWorld.Current?.Physics.Colliders.Remove(this);

    /// <summary>The shape for the object's current local-to-world matrix.</summary>
    private protected abstract WorldShape ComputeShape(in Matrix4x4 localToWorld);

    private protected void ShapeChanged()
    {
        _paramsVersion++;
        if (Slot >= 0) EngineWorld.Current?.Physics.Colliders.MarkDirty();
    }

    /// <summary>Rebuilds the cached world shape when the transform or a parameter changed.</summary>
    internal void RefreshShape()
    {
        _transform ??= Owner.Transform;
        var version = _transform.Version;
        if (version == _shapeVersion && _paramsVersion == _shapeParams) return;
        Shape = ComputeShape(_transform.LocalToWorldMatrix);
        var bounds = Shape.Bounds;
        BoundsMin = bounds.Min;
        BoundsMax = bounds.Max;
        ShapeStamp++;
        _shapeVersion = version;
        _shapeParams = _paramsVersion;
    }

    /// <summary>The attached body, looked up again only when bodies or colliders came or went, or the object moved.</summary>
    internal Rigidbody? ResolveBody(int structureVersion)
    {
        _transform ??= Owner.Transform;
        if (structureVersion == _bodyStructure && _transform.Version == _bodyTransformVersion) return _attachedBody;
        _attachedBody = FindBody();
        _bodyStructure = structureVersion;
        _bodyTransformVersion = _transform.Version;
        return _attachedBody;
    }

    private Rigidbody? FindBody()
    {
        for (var t = GameObject?.Transform; t != null; t = t.Parent)
        {
            var body = t.Owner.GetComponent<Rigidbody>();
            if (body != null && !body.IsDestroyed) return body;
        }
        return null;
    }

    /// <summary>Unit axis and length of row <paramref name="row"/> (0-2) of a matrix: the scaled local axis in world space.</summary>
    private protected static Vector3 Axis(in Matrix4x4 m, int row, out float scale)
    {
        var v = row switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13),
            1 => new Vector3(m.M21, m.M22, m.M23),
            _ => new Vector3(m.M31, m.M32, m.M33),
        };
        scale = v.Length();
        return scale > 1e-12f ? v / scale : row switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    }
}
