using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// An emitter of billboard particles, simulated on scaled time after Update. Settings are plain
/// properties (saved in object-tree files); <see cref="GetBillboards"/> is what a backend draws.
/// Play, Stop and Clear act on the child systems of the effect too unless told otherwise.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, ISystemMember
{
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is more than 0 seconds.");
    }

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Billboard edge in units.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Share of the standard gravity (9.81 units/s² downwards) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? Array.Empty<ParticleBurst>();
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Degrees off +Z at the rim of a cone.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleGradient ColorOverLifetime { get; set; }

    public ParticleCurve SizeOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Hierarchy;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle limit is 0 or more.");
    }

    /// <summary>Seed of the system's random numbers; each Play replays the same sequence. 0 takes one from the instance id.</summary>
    public uint RandomSeed { get; set; }

    /// <summary>Played and not stopped; a finished non-looping system stops by itself once its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Every system of the world with particles to step or show (entries may be null); what a backend draws.</summary>
    public static ReadOnlySpan<ParticleSystem?> Simulated(EngineWorld world) => ParticleSimulation.For(world).Members;

    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle (negative during the start delay).</summary>
    public float CycleTime => (float)_time;

    /// <summary>Emitting or holding live particles (this system, and its children unless told otherwise).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var child in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (child != this && (child._emitting || child._count > 0)) return true;
        return false;
    }

    /// <summary>Starts emitting from the beginning of a cycle; a playing system goes on unchanged.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static ps => ps.PlaySelf());

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, ps =>
    {
        ps._playing = false;
        ps._emitting = false;
        if (clear) ps._count = 0;
    });

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
        // Played while inactive: join the simulation now.
        if (_playing || _count > 0) ParticleSimulation.For(EngineWorld.Require()).Add(this);
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
        EngineWorld.Current?.Loop.GetSystem<ParticleSimulation>()?.Remove(this);
    }

    private void PlaySelf()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = -StartDelay;
        _emitCarry = 0f;
        _firstStep = true;
        _random = new ParticleRandom(RandomSeed != 0 ? RandomSeed : (uint)InstanceId);
        if (Live) ParticleSimulation.For(EngineWorld.Require()).Add(this);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || GameObject == null)
        {
            action(this);
            return;
        }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(ps);
    }

    /// <summary>The scale the effect follows (per axis) and the one factor applied to sizes, speeds and gravity.</summary>
    private (Vector3 axes, float uniform) EffectScale()
    {
        var s = ScalingMode == ParticleScalingMode.Local ? Transform.LocalScale : Transform.LossyScale;
        var uniform = ScalingMode == ParticleScalingMode.Shape ? 1f : (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        return (s, uniform);
    }
}
