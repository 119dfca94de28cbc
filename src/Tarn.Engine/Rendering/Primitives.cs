using System.Numerics;

namespace Tarn.Engine;

/// <summary>Primitive meshes, and scene objects made of one with a renderer and a matching collider.</summary>
public static class Primitives
{
    /// <summary>A new mesh of the primitive, owned by the caller.</summary>
    public static Mesh CreateMesh(PrimitiveType type) => PrimitiveMeshBuilder.Create(type);

    /// <summary>
    /// An object with the world's shared primitive mesh, the default material and a collider: a box for
    /// the cube, cone and plane (the plane's a 0.1 thick slab whose top is the plane), a sphere for the
    /// sphere, a capsule for the capsule and the cylinder.
    /// </summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null)
    {
        var rendering = EngineWorld.Require().Rendering;
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().Mesh = rendering.GetPrimitiveMesh(type);
        go.AddComponent<MeshRenderer>().Material = rendering.DefaultMaterial;
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                var slab = go.AddComponent<BoxCollider>();
                slab.Size = new Vector3(10f, 0.1f, 10f);
                slab.Center = new Vector3(0f, -0.05f, 0f);
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
        return go;
    }
}
