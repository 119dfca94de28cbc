using System.Numerics;

namespace Tarn.Engine;

/// <summary>Where a blob shadow lies this frame: a soft disc of <see cref="Radius"/> on the surface at <see cref="Point"/>.</summary>
public readonly record struct BlobShadowContact(Vector3 Point, Vector3 Normal, float Radius, float Opacity);
