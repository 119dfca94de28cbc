/*
 * Checks emission, lifetime, playback control and appearance of ParticleSystem, driven frame by
 * frame through EngineHost. Effect builds a system while its object is inactive, lets the test
 * configure it and then activates it, which starts playback. Most tests step 0.25 s, a value that
 * binary floating point holds exactly, and work out by hand which particles live in which frame.
 * Particles are born at age 0 in the frame that emits them and first age and move in the next one.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An effect built inactive and configured, then shown: it plays on activation like a loaded template.</summary>
    private static ParticleSystem Effect(Action<ParticleSystem> configure, Transform parent = null)
    {
        var go = new GameObject("Effect");
        // Deactivated before the component is added, so that playback cannot begin with
        // unconfigured values.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        // Continuous emission is off unless the test turns it on, so the counts come from its
        // bursts alone. configure runs afterwards and can override this rate and the seed.
        ps.EmissionRate = 0f;
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_appears_at_once_and_its_particles_expire_after_their_lifetime()
    {
        var ps = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new ParticleBurst(0f, 30) };
        });

        // The burst at time 0 is emitted in this first frame, and its particles have age 0 when it
        // ends.
        _host.Step(0.25);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        _host.Step(0.25);
        _host.Step(0.25);
        Assert.Equal(30, ps.ParticleCount);
        // At 0.75 s the 0.5 s duration is over, so emission has ended, but the particles are only
        // 0.5 s old and keep the system alive.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());

        _host.Step(0.25);
        _host.Step(0.25);
        // In the fifth frame the age reaches 1 s, which equals the lifetime and already counts as
        // expired.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Rate_emission_reaches_a_steady_count_of_rate_times_lifetime()
    {
        // Rate times lifetime is 12, but particles are removed only on whole frames: 0.6 s spans
        // three frames of 5, hence the plateau of 15.
        var ps = Effect(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 0.6f;
        });

        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _host.Step(0.25);
            counts.Add(ps.ParticleCount);
        }

        // 5 new per frame; each lives through three frames (ages 0, 0.25, 0.5) and dies at 0.75.
        Assert.Equal(new[] { 5, 10, 15, 15, 15, 15 }, counts);
    }

    [Fact]
    public void Bursts_repeat_on_every_cycle_of_a_looping_system()
    {
        var ps = Effect(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 0.2f;
            // Listed out of time order on purpose: the burst at 0 must fire before the one at 0.5
            // although it stands second.
            p.Bursts = new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 1) };
        });

        var counts = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            _host.Step(0.25);
            counts.Add(ps.ParticleCount);
        }

        // Each particle lives one frame; the next cycle's burst at 0 falls on the frame that ends at 1 s.
        Assert.Equal(new[] { 1, 3, 0, 1, 0, 3, 0, 1 }, counts);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_lets_live_particles_finish()
    {
        var ps = Effect(p =>
        {
            p.EmissionRate = 40f;
            p.StartLifetime = 0.5f;
        });
        // 40 per second for 0.25 s gives 10 particles of age 0; after Stop they reach 0.25 and
        // then 0.5, where they expire.
        _host.Step(0.25);

        ps.Stop();

        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        _host.Step(0.25);
        Assert.Equal(10, ps.ParticleCount);
        _host.Step(0.25);
        Assert.False(ps.IsAlive());

        // A stopped system can be started again and emits 10 afresh; clearing on stop then removes
        // them without waiting for a frame.
        ps.Play();
        _host.Step(0.25);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_child_systems()
    {
        // Bursts of 2 and 4 differ, so the counts tell which of the two systems was affected.
        var parent = Effect(p => p.Bursts = new[] { new ParticleBurst(0f, 2) });
        var child = Effect(p => p.Bursts = new[] { new ParticleBurst(0f, 4) }, parent.Transform);
        _host.Step(0.25);

        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());

        // Called without arguments, Play restarts the child too, as its new burst of 4 shows.
        parent.Play();
        _host.Step(0.25);
        Assert.Equal(4, child.ParticleCount);
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        // Only the parent's own particles were cleared, and IsAlive still reports true although
        // its count is 0.
        Assert.True(parent.IsAlive());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // A sphere scatters its particles by random numbers, so equal positions can only come from
        // an equal random sequence.
        void Sphere(ParticleSystem p)
        {
            p.Shape = ParticleShape.Sphere;
            p.Bursts = new[] { new ParticleBurst(0f, 5) };
        }
        var a = Effect(Sphere);
        var b = Effect(Sphere);
        // The seed is set after the shared setup and replaces the 7 given by Effect, so this
        // system must differ from the other two.
        var c = Effect(p => { Sphere(p); p.RandomSeed = 8; });

        _host.Step(0.25);

        Assert.Equal(a.GetBillboards().ToArray().Select(x => x.Position), b.GetBillboards().ToArray().Select(x => x.Position));
        Assert.NotEqual(a.GetBillboards()[0].Position, c.GetBillboards()[0].Position);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_follow_their_life()
    {
        var ps = Effect(p =>
        {
            p.StartSpeed = 0f;
            // No radius and no start speed: the particle begins at the emitter's origin and
            // gravity alone moves it.
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 1f);
            p.ColorOverLifetime = new ParticleGradient(Color.White, new Color(1f, 1f, 0f, 0f));
            p.SizeOverLifetime = new ParticleCurve(1f, 0f);
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        for (var i = 0; i < 3; i++) _host.Step(0.25);

        var particle = ps.GetBillboards()[0];

        // Born in the first frame, then two semi-implicit steps of 0.25 s: v = -2.4525, -4.905; y = -0.613, -1.839.
        Assert.Equal(-9.81f * (0.25f * 0.25f + 0.5f * 0.25f), particle.Position.Y, 3);
        // At age 0.5 of 1 the size curve stands at 0.5, and 2 × 0.5 = 1. The gradient is halfway
        // too, at (1, 1, 0.5, 0.5), and multiplies the start colour channel by channel.
        Assert.Equal(1f, particle.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), particle.Color);
    }

    /// <summary>
    /// Under a parent scaled by 0.5, Hierarchy halves both the size and the distance flown, while
    /// Shape leaves both at full value.
    /// </summary>
    [Theory]
    [InlineData(ParticleScalingMode.Hierarchy, 0.5f, 0.5f)]
    [InlineData(ParticleScalingMode.Shape, 1f, 0.5f)]
    public void A_scaled_parent_scales_the_effect(ParticleScalingMode mode, float expectedSize, float expectedOffset)
    {
        var holder = new GameObject("Holder").Transform;
        holder.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var ps = Effect(p =>
        {
            p.ScalingMode = mode;
            p.Shape = ParticleShape.Cone;
            // Zero angle and radius make the cone a straight line along +Z, so the flight shows in
            // a single coordinate.
            p.ConeAngle = 0f;
            p.ShapeRadius = 0f;
            p.StartSpeed = 4f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        }, holder);
        _host.Step(0.25);
        _host.Step(0.25);

        var particle = ps.GetBillboards()[0];

        Assert.Equal(expectedSize, particle.Size, 4);
        // One step of flight (the birth frame does not move): 4 × 0.25 units, scaled when the effect follows its hierarchy.
        Assert.Equal(expectedOffset * (mode == ParticleScalingMode.Shape ? 2f : 1f), particle.Position.Z, 4);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Effect(p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        _host.Step(0.25);

        // The emitter moves after the frame and no further step is run, so a local particle must
        // pick up the new transform when its billboards are read.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.Equal(expectedX, ps.GetBillboards()[0].Position.X, 4);
    }

    [Fact]
    public void Particles_run_on_scaled_time()
    {
        var ps = Effect(p =>
        {
            p.StartLifetime = 0.5f;
            p.Looping = false;
            p.Duration = 0.1f;
            p.Bursts = new[] { new ParticleBurst(0f, 3) };
        });
        _host.Step(0.25);
        Time.TimeScale = 0f;

        // Two seconds at scale 0 are four times the lifetime, yet nobody ages; the two frames
        // after that bring the age to 0.25 and 0.5 and end all three.
        _host.RunSeconds(2);

        Assert.Equal(3, ps.ParticleCount);
        Time.TimeScale = 1f;
        _host.Step(0.25);
        _host.Step(0.25);
        Assert.Equal(0, ps.ParticleCount);
    }
}
