/*
 * Moves, removes and emits the particles of one system and turns them into billboards for drawing.
 * ParticleSimulation calls Simulate, which ages the live particles, then lets Emit work out from
 * the clock how many are due and Spawn create them. Live particles fill the first _count slots of
 * _particles, in no fixed order. Each step with time in it raises _step, by which GetBillboards
 * knows that its cached array is out of date.
 */
using System.Numerics;

namespace Tarn.Engine;

public sealed partial class ParticleSystem
{
    private const float StandardGravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _firstStep;
    /// <summary>
    /// The emission clock in seconds: nothing is emitted while it is negative, and a looping system
    /// wraps it back into one cycle.
    /// </summary>
    private double _time;
    /// <summary>
    /// The fraction of a particle still owed by the emission rate, carried from step to step.
    /// </summary>
    private float _emitCarry;
    private ParticleRandom _random;
    private ParticleBillboard[] _billboards = Array.Empty<ParticleBillboard>();
    private int _step;
    /// <summary>
    /// Starts at -1, which differs from the initial _step, so the first request builds the array.
    /// </summary>
    private int _billboardStep = -1;
    private int _billboardTransformVersion;

    /// <summary>
    /// The live particles as world-space billboards, for drawing. Built on demand after each
    /// simulation step (or emitter move); valid until the next one.
    /// </summary>
    public ReadOnlySpan<ParticleBillboard> GetBillboards()
    {
        // A moved emitter needs a rebuild without a simulation step, since local particles are
        // placed by its transform when drawn.
        if (_billboardStep != _step || _billboardTransformVersion != Transform.Version) BuildBillboards();
        return _billboards.AsSpan(0, _count);
    }

    /// <summary>One step of <paramref name="dt"/> scaled seconds; false once the system has nothing left to do.</summary>
    internal bool Simulate(float dt)
    {
        if (dt > 0f)
        {
            _step++;
            // Ageing comes before emission, so new particles are first drawn at age 0 where they
            // were spawned.
            Age(dt);
            if (_emitting) Emit(dt);
        }
        // Playback ends only when emission is over and the last particle has died. The return
        // value also stays true for particles that outlive _playing.
        if (!_emitting && _count == 0) _playing = false;
        return _playing || _count > 0;
    }

    private void Age(float dt)
    {
        var (_, uniform) = EffectScale();
        var gravity = new Vector3(0f, -StandardGravity * GravityModifier, 0f);
        // Local particles move in the emitter's axes, so world-down gravity is rotated into them.
        // World particles get it scaled instead, in line with their start speed.
        if (SimulationSpace == ParticleSimulationSpace.Local) gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        else gravity *= uniform;
        var particles = _particles;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, which avoids shifting the array; stepping
                // i back makes the loop visit the one moved in.
                particles[i--] = particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit(float dt)
    {
        var from = _time;
        _time += dt;
        if (_time < 0) return;
        // Windows leave out their start so that neighbouring steps do not both fire a burst on the
        // border. The first window has no predecessor and must include it, or a burst at time 0
        // would be lost.
        var includeStart = _firstStep || from < 0;
        _firstStep = false;
        var a = System.Math.Max(from, 0.0);
        var b = _time;
        double duration = _duration;
        if (!Looping)
        {
            // Cuts the window at the end of the cycle. If the clock is already past it, the
            // seconds come out negative and EmitRate ignores them.
            var end = System.Math.Min(b, duration);
            EmitRate(end - a);
            foreach (var burst in _bursts)
                if (Passed(burst.Time, a, end, includeStart)) Spawn(burst.Count);
            if (b >= duration) _emitting = false;
            return;
        }
        if (b - a > duration)
        {
            // A frame longer than a cycle still fires each burst once.
            a = b - duration;
            includeStart = false;
        }
        EmitRate(b - a);
        var lastCycle = (long)System.Math.Floor(b / duration);
        // Checks each cycle the window touches. With a duration of 5 and a window from 4.9 to 5.1,
        // a burst at time 0 fails for k = 0 but passes for k = 1, at 5.
        for (var k = (long)System.Math.Floor(a / duration); k <= lastCycle; k++)
            foreach (var burst in _bursts)
                if (Passed(k * duration + burst.Time, a, b, includeStart)) Spawn(burst.Count);
        // Wrapping keeps the clock within one cycle, so its precision does not fall off over a
        // long run.
        _time -= System.Math.Floor(_time / duration) * duration;
    }

    private static bool Passed(double t, double from, double to, bool includeStart) => (t > from || (includeStart && t == from)) && t <= to;

    private void EmitRate(double seconds)
    {
        if (seconds <= 0 || EmissionRate <= 0f) return;
        // At a rate of 10 and steps of 0.016 s the carry grows by 0.16; the seventh step reaches
        // 1.12, spawns one particle and keeps 0.12.
        _emitCarry += (float)(seconds * EmissionRate);
        var n = (int)_emitCarry;
        _emitCarry -= n;
        Spawn(n);
    }

    private void Spawn(int n)
    {
        // Particles beyond the limit are dropped, not queued, as the caller has already taken them
        // off the carry.
        n = System.Math.Min(n, _maxParticles - _count);
        if (n <= 0) return;
        EnsureCapacity(_count + n);
        var (axes, uniform) = EffectScale();
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            ShapePoint(out var position, out var direction);
            ref var p = ref _particles[_count++];
            if (world)
            {
                // World particles are scaled, rotated and placed once, at birth, so later emitter
                // movement does not drag them along.
                p.Position = origin + Vector3.Transform(position * axes, rotation);
                p.Velocity = Vector3.Transform(direction, rotation) * (StartSpeed * uniform);
                p.Size = StartSize * uniform;
            }
            else
            {
                // Local particles live in shape units; the emitter's scale applies when drawn (Shape mode: to the shape only).
                p.Position = ScalingMode == ParticleScalingMode.Shape ? position * axes : position;
                p.Velocity = direction * StartSpeed;
                p.Size = StartSize;
            }
            p.Age = 0f;
            p.Lifetime = StartLifetime;
            p.Color = StartColor;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (Shape == ParticleShape.Sphere)
        {
            direction = _random.OnUnitSphere();
            // The cube root spreads points evenly through the volume: a draw of 0.125 gives half
            // the radius, and the inner half of a sphere holds an eighth of its volume.
            position = direction * (ShapeRadius * MathF.Cbrt(_random.Next01()));
            return;
        }
        // The square root does the same for the area of a disk: a draw of 0.25 gives half the
        // radius.
        var radial = MathF.Sqrt(_random.Next01());
        var (sin, cos) = MathF.SinCos(_random.Next01() * MathF.Tau);
        position = new Vector3(cos * radial * ShapeRadius, sin * radial * ShapeRadius, 0f);
        // The tilt grows with the distance from the centre: at a cone angle of 30 degrees, a
        // particle halfway out leans 15 and one at the centre flies straight along +Z.
        var (tiltSin, tiltCos) = MathF.SinCos(radial * ConeAngle * (MathF.PI / 180f));
        direction = new Vector3(cos * tiltSin, sin * tiltSin, tiltCos);
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return;
        var size = System.Math.Max(16, _particles.Length * 2);
        while (size < needed) size *= 2;
        // Doubles from at least 16 but stops at the particle limit: with a limit of 20, growing
        // from 16 to hold 17 gives 20, not 32.
        Array.Resize(ref _particles, System.Math.Min(size, System.Math.Max(needed, _maxParticles)));
    }

    private void BuildBillboards()
    {
        if (_billboards.Length < _particles.Length) _billboards = new ParticleBillboard[_particles.Length];
        var (axes, uniform) = EffectScale();
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var drawScale = ScalingMode == ParticleScalingMode.Shape ? Vector3.One : axes;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            // Local particles pass through the emitter's current pose here, so they follow it;
            // world particles are already in place.
            var position = local ? origin + Vector3.Transform(p.Position * drawScale, rotation) : p.Position;
            var size = p.Size * sizeCurve.Evaluate(life) * (local ? uniform : 1f);
            _billboards[i] = new ParticleBillboard(position, size, p.Color * gradient.Evaluate(life));
        }
        _billboardStep = _step;
        _billboardTransformVersion = Transform.Version;
    }
}
