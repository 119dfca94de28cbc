namespace Tarn.Engine;

/// <summary>Meshes the engine generates: a unit cube, a sphere of radius 0.5, a capsule and a cylinder of
/// height 2 and radius 0.5, a cone of height 1 and base radius 0.5, and a 10 × 10 plane facing up.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}
