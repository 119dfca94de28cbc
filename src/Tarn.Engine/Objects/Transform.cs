/*
 * Holds the object tree and turns local position, rotation and scale into cached world values.
 * Setters write local values and call MarkDirty, which flags the subtree; the next world read
 * calls Recompute, which pulls in the parents' values first. World setters convert into the
 * parent's space and go through the local setters. SetParent relinks nodes and keeps child lists,
 * scene root lists, scene values and active state in step, so links should be changed through it;
 * destruction has its own shorter detach.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Position, rotation and scale in a tree. World values are cached and recomputed lazily; a dirty
/// transform always has dirty descendants, so marking stops at the first node already dirty.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the cache.
    /// </summary>
    private bool _dirty = true;

    internal List<Transform> ChildrenInternal => _children;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice movement.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Incrementing wraps round on overflow, so a cache should test the stamp for a difference, not
    /// for a greater value.
    /// </summary>
    private static int s_changeStamp;

    /// <summary>
    /// Bumped on every change of any transform, so a cache over many transforms can skip an unchanged world. Shared by
    /// the worlds of a process, so bumped atomically: a lost bump could hide one world's change from its cache.
    /// </summary>
    internal static int ChangeStamp => Volatile.Read(ref s_changeStamp);

    // ----- local values -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Marks the subtree even when the value is the same, so Version rises on each assignment.
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised here so that Recompute can rely on a unit rotation; the value must not have
        // zero length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are derived from the quaternion, so they may read back differently from what was
        // set: -90 about Y comes back as about 270.
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    // ----- world values -----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted afresh on each read and not cached, so code converting many points should
            // keep the result.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { if (_dirty) Recompute(); return _localToWorld.Translation; }
        // Converts into the parent's space. With an unrotated parent at (10,0,0) of scale 2,
        // setting (14,0,0) stores a local position of (2,0,0).
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse has to be multiplied on
        // the left to recover the local part.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, exact when no ancestor is both rotated and non-uniformly scaled.</summary>
    public Vector3 LossyScale
    {
        // Multiplies scales axis by axis up the chain on every read: a local (2,1,1) under (3,3,3)
        // gives (6,3,3).
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // The direction need not be of unit length. One of almost zero length gives the identity
        // rotation, whereas LookAt leaves the rotation as it was.
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is rotated but not scaled, so (0,0,1) moves one world unit along Forward
        // whatever the object's scale.
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ----- conversions -----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    // ----- hierarchy -----

    public void SetParent(Transform parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this subtree under another parent, or makes it a root when parent is null. The checks
    /// come before any change, so a refused call leaves the tree as it was.
    /// </summary>
    public void SetParent(Transform parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        // Climbs from the new parent to its root; meeting this node would close a loop. With A
        // over B over C, putting A under C visits C, B, then A and throws.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        if (parent != null && parent.IsDestroyed) throw new InvalidOperationException("Cannot parent under a destroyed object.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters go through the current parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var go = Owner;
        // A former root leaves the scene's root list; otherwise it would be listed there and under
        // its parent as well.
        if (_parent != null) _parent._children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            go.SetSceneRecursive(parent.Owner.Scene);
        }
        else
        {
            // A detached object stays in the scene it was in and becomes one of its roots.
            go.Scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Writes the fields directly, so the subtree is marked once below and not three times
            // by the setters.
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            // Scale is divided axis by axis: a world scale of 6 under a parent scale of 3 becomes
            // 2.
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        // Needed even when the local values were left alone, since a different parent gives
        // different world values.
        MarkDirty();
        // Comes last because it can run component callbacks, which should find the links and pose
        // finished.
        go.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => _parent == null ? Owner.Scene?.RootIndexOf(Owner) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after removal, so the largest index means the end: with A, B,
        // C, moving A to 5 inserts at 2 and gives B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        var start = 0;
        // Takes one name per pass: "Arm/Hand" looks for Arm among the children here, then restarts
        // at index 4 for Hand among Arm's children. A missing name makes current null and ends the
        // loop.
        while (current != null && start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                // The comparison is case-sensitive, and the search goes on below the first child
                // that matches, without trying later siblings of the same name.
                if (segment.SequenceEqual(child.Owner.Name)) { next = child; break; }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>First descendant (depth first) with this name, or null.</summary>
    public Transform? FindInDescendants(string name)
    {
        foreach (var child in _children)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling.
            if (child.Owner.Name == name) return child;
            var found = child.FindInDescendants(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Just unlinks: unlike SetParent it adds no scene root and refreshes nothing, as
    /// GameObject.DestroyNow is about to retire the object.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent = null;
    }

    // ----- cache -----

    private void MarkDirty()
    {
        Version++;
        Interlocked.Increment(ref s_changeStamp);
        // The descendants are dirty already, but their Version must still rise, or a cache
        // watching one of them would miss this change.
        if (_dirty) { MarkChildrenVersion(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void MarkChildrenVersion()
    {
        foreach (var c in _children)
        {
            c.Version++;
            c.MarkChildrenVersion();
        }
    }

    private void Recompute()
    {
        // Vectors are rows here, so the leftmost matrix applies first: scale, rotate, then move.
        // With scale 2 and position (10,0,0), local (1,0,0) maps to (12,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property recomputes dirty ancestors first. A clean transform
            // therefore has clean ancestors, which is what lets MarkDirty stop early.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Built from quaternions and not taken from the matrix, so scale cannot distort it.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// A parent axis of almost zero scale has no inverse, so the local scale on that axis becomes 0
    /// and not infinity or NaN.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
