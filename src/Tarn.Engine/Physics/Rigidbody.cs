using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Puts an object under physics: gravity, forces, velocity, and resting contact with static colliders.
/// Its shape is the colliders on its object and on descendants without a body of their own. Forces
/// added between steps are applied at the next fixed step. A kinematic body is moved only by code and
/// is solid to other bodies like a static collider.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private float _sleepThreshold = 0.005f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Forces (and torques) acting over the next step, and impulses applied at its start.</summary>
    internal Vector3 PendingForce, PendingImpulse, PendingTorque, PendingAngularImpulse;

    internal bool Sleeping;
    internal int StillSteps;
    /// <summary>The transform version the simulation wrote last; any other means code moved the body.</summary>
    internal int WrittenVersion = -1;
    /// <summary>Position in the world's body list (-1: not registered).</summary>
    internal int Slot = -1;
    /// <summary>Colliders that make up the body (triggers included), gathered every step.</summary>
    internal readonly List<Collider> Colliders = new(2);
    internal readonly BodySupports Supports = new();
    internal readonly WarmStart Warm = new();

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
            _mass = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (value) WakeUp(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            WakeUp();
        }
    }

    /// <summary>Keeps the rotation: contacts and forces move the body without turning it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set => _freezeRotation = value;
    }

    /// <summary>Mass-normalised kinetic energy below which a body that stays still goes to sleep.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set => _sleepThreshold = MathF.Max(0f, value);
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; WakeUp(); }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The centre of mass of the body's colliders in world space (its position when it has none).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var world = EngineWorld.Require().Physics;
            world.Colliders.Sync();
            return MassProperties.Compute(this, world.CollectColliders(this)).CenterOfMass;
        }
    }

    public bool IsSleeping() => Sleeping;

    public void Sleep()
    {
        Sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        ClearPending();
    }

    public void WakeUp()
    {
        Sleeping = false;
        StillSteps = 0;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingImpulse += force * _mass; break;
        }
        WakeUp();
    }

    /// <summary>A force in world space about the body's centre of mass (radians per second squared for <see cref="ForceMode.Acceleration"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (mode is ForceMode.Force or ForceMode.Acceleration) PendingTorque += torque;
        else PendingAngularImpulse += torque;
        WakeUp();
    }

    /// <summary>A force applied at a world point: it also turns the body when the point is off its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        var scaled = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        AddTorque(Vector3.Cross(arm, scaled), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: full <paramref name="explosionForce"/> at the
    /// centre, falling off linearly to nothing at <paramref name="explosionRadius"/>, measured to the nearest
    /// point of the body's colliders (a radius of 0 or less pushes at full strength at any distance). The
    /// direction runs from the centre, lowered by <paramref name="upwardsModifier"/>, to the body's centre of
    /// mass, so a positive modifier lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var world = EngineWorld.Require().Physics;
        world.Colliders.Sync();
        var colliders = world.CollectColliders(this);
        var center = MassProperties.Compute(this, colliders).CenterOfMass;
        var distance = Vector3.Distance(explosionPosition, NearestPoint(colliders, explosionPosition, center));

        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = center - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    private static Vector3 NearestPoint(List<Collider> colliders, Vector3 point, Vector3 fallback)
    {
        if (colliders.Count == 0) return fallback;
        var best = fallback;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            var p = ShapeMath.ClosestPoint(c.Shape, point);
            var d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    internal void SetVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal void ClearPending()
    {
        PendingForce = PendingImpulse = PendingTorque = PendingAngularImpulse = Vector3.Zero;
    }

    internal override void OnAttachedInternal()
    {
        EngineWorld.Require().Physics.AddBody(this);
    }

    internal override void RunDestroyCallbacks()
    {
        EngineWorld.Current?.Physics.RemoveBody(this);
    }
}
