using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// What one camera sees this frame, in drawing order: opaque queues front to back, then transparent
/// queues back to front (equal keys in renderer order). A backend keeps one and rebuilds it every frame;
/// once its arrays have grown to the scene, building allocates nothing.
/// </summary>
public sealed class RenderList
{
    private const int QueueBits = 13, IndexBits = 19;

    private RenderItem[] _gathered = new RenderItem[64];
    private RenderItem[] _items = new RenderItem[64];
    private ulong[] _keys = new ulong[64];
    private int[] _order = new int[64];

    public Camera? Camera { get; private set; }

    public Matrix4x4 ViewMatrix { get; private set; }

    public Matrix4x4 ProjectionMatrix { get; private set; }

    public int Count { get; private set; }

    /// <summary>Items before this index are opaque.</summary>
    public int OpaqueCount { get; private set; }

    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    /// <summary>The renderers on the layers <paramref name="camera"/> draws (<see cref="RenderWorld.LayersDrawnBy"/>) and inside its view.</summary>
    public void Build(Camera camera) => Build(camera, ~0);

    /// <summary>As <see cref="Build(Camera)"/>, also leaving out the layers not in <paramref name="layerMask"/>.</summary>
    public void Build(Camera camera, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var world = EngineWorld.Require();
        var rendering = world.Rendering;
        var frame = world.Time.FrameCount;
        Camera = camera;
        ViewMatrix = camera.WorldToCameraMatrix;
        ProjectionMatrix = camera.ProjectionMatrix;
        var frustum = new Frustum(ViewMatrix * ProjectionMatrix);
        var eye = camera.Transform.Position;
        var mask = rendering.LayersDrawnBy(camera) & layerMask;
        var fallback = rendering.DefaultMaterial;

        Count = 0;
        foreach (var r in rendering.Renderers)
        {
            var layer = r.Owner.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(matrix);
            if (!frustum.Intersects(bounds)) continue;
            var material = r.Material;
            if (material == null || material.IsDestroyed) material = fallback;
            if (Count == _gathered.Length) Grow();
            var item = new RenderItem(matrix, mesh, material, layer, Vector3.DistanceSquared(eye, bounds.Center), r);
            _keys[Count] = SortKey(item, Count);
            _order[Count] = Count;
            _gathered[Count++] = item;
            r.VisibleFrame = frame;
        }
        // Sorting small keys and moving each item once is far cheaper than sorting the items.
        Array.Sort(_keys, _order, 0, Count);
        for (var i = 0; i < Count; i++) _items[i] = _gathered[_order[i]];
        var opaque = 0;
        while (opaque < Count && !_items[opaque].IsTransparent) opaque++;
        OpaqueCount = opaque;
        rendering.LastBuiltFrame = frame;
    }

    /// <summary>Builds the empty list of a frame without a camera: no renderer is visible this frame.</summary>
    public void Clear()
    {
        Camera = null;
        ViewMatrix = ProjectionMatrix = Matrix4x4.Identity;
        Count = OpaqueCount = 0;
        var world = EngineWorld.Require();
        world.Rendering.LastBuiltFrame = world.Time.FrameCount;
    }

    /// <summary>Queue, then distance (nearest first for opaque queues, farthest first for transparent ones), then index.</summary>
    private static ulong SortKey(in RenderItem item, int index)
    {
        var queue = (ulong)Math.Clamp(item.RenderQueue, 0, (1 << QueueBits) - 1);
        // Bits of a non-negative float order like the float.
        var distance = (ulong)BitConverter.SingleToUInt32Bits(item.DistanceSquared);
        if (item.IsTransparent) distance = uint.MaxValue - distance;
        return queue << (64 - QueueBits) | distance << IndexBits | (uint)index;
    }

    private void Grow()
    {
        var size = _gathered.Length * 2;
        if (size > 1 << IndexBits) throw new InvalidOperationException("Too many renderers for one render list.");
        Array.Resize(ref _gathered, size);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
