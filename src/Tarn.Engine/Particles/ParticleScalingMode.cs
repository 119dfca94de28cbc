namespace Tarn.Engine;

/// <summary>Which scale of the emitter's transform an effect follows.</summary>
public enum ParticleScalingMode
{
    /// <summary>The world scale: an effect under a scaled parent is scaled as a whole.</summary>
    Hierarchy,
    /// <summary>The emitter's own local scale only.</summary>
    Local,
    /// <summary>Only the emitter shape scales; particle sizes and speeds do not.</summary>
    Shape,
}
