using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// What one camera sees this frame, in drawing order: opaque queues front to back, then transparent
/// queues back to front. A backend keeps one and rebuilds it every frame; once its array has grown to
/// the scene, building allocates nothing.
/// </summary>
public sealed class RenderList
{
    private RenderItem[] _items = new RenderItem[64];

    public Camera Camera { get; private set; }

    public Matrix4x4 ViewMatrix { get; private set; }

    public Matrix4x4 ProjectionMatrix { get; private set; }

    public int Count { get; private set; }

    /// <summary>Items before this index are opaque.</summary>
    public int OpaqueCount { get; private set; }

    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    public void Build(Camera camera)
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
        var mask = camera.CullingMask;
        var fallback = rendering.DefaultMaterial;

        Count = 0;
        var renderers = rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(matrix);
            if (!frustum.Intersects(bounds)) continue;
            var material = r.Material;
            if (material == null || material.IsDestroyed) material = fallback;
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            _items[Count++] = new RenderItem(matrix, mesh, material, layer, Vector3.DistanceSquared(eye, bounds.Center), r);
            r.VisibleFrame = frame;
        }
        _items.AsSpan(0, Count).Sort(new DrawOrder());
        var opaque = 0;
        while (opaque < Count && !_items[opaque].IsTransparent) opaque++;
        OpaqueCount = opaque;
        rendering.LastBuiltFrame = frame;
    }

    private readonly struct DrawOrder : IComparer<RenderItem>
    {
        public int Compare(RenderItem a, RenderItem b)
        {
            var byQueue = a.RenderQueue.CompareTo(b.RenderQueue);
            if (byQueue != 0) return byQueue;
            var byDistance = a.IsTransparent ? b.DistanceSquared.CompareTo(a.DistanceSquared) : a.DistanceSquared.CompareTo(b.DistanceSquared);
            return byDistance != 0 ? byDistance : a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId);
        }
    }
}
