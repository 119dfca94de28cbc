using System.Numerics;

namespace Tarn.Engine;

/// <summary>One mesh to draw: where, with what, and the values it was sorted by.</summary>
public readonly struct RenderItem
{
    internal RenderItem(in Matrix4x4 localToWorld, Mesh mesh, Material material, int layer, float distanceSquared, MeshRenderer renderer)
    {
        LocalToWorld = localToWorld;
        Mesh = mesh;
        Material = material;
        Layer = layer;
        RenderQueue = material.RenderQueue;
        DistanceSquared = distanceSquared;
        Renderer = renderer;
    }

    public Matrix4x4 LocalToWorld { get; }

    public Mesh Mesh { get; }

    /// <summary>Never null: renderers without a material draw with the world's default material.</summary>
    public Material Material { get; }

    public int Layer { get; }

    public int RenderQueue { get; }

    /// <summary>Squared distance from the camera to the centre of the world bounds.</summary>
    public float DistanceSquared { get; }

    public MeshRenderer Renderer { get; }

    public bool IsTransparent => RenderQueue >= Material.TransparentQueueStart;
}
