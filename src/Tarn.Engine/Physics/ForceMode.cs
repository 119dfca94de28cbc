namespace Tarn.Engine;

/// <summary>How a force added to a rigid body is applied at the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the whole step: velocity changes by force / mass × step.</summary>
    Force,
    /// <summary>An acceleration acting over the step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse: velocity changes by impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
