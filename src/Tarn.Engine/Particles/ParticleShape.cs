namespace Tarn.Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>From a disk of the shape radius, flying along +Z and spread up to the cone angle.</summary>
    Cone,
}
