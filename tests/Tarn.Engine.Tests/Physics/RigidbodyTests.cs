/*
 * Checks the motion of rigid bodies: falling, landing, friction, drag, forces, explosions, and
 * falling asleep and waking. The tests build a scene through Floor, Body and FreeBody, advance the
 * shared host by steps, frames or seconds, then compare positions and velocities with limits or
 * closed formulas. The constructor sets the frame length before anything runs, and the formulas
 * rely on that same step. Where the number of physics steps matters over a longer run, StepsDuring
 * reads it from the engine's counter.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// Seconds per step. The expected values multiply by it, so it has to match the engine's fixed
    /// step.
    /// </summary>
    private const float Step = 0.02f;

    private readonly EngineHost _host = new();

    public RigidbodyTests()
    {
        // With a frame as long as a physics step, one call of _host.Step advances the bodies once,
        // as the force tests require.
        _host.FrameDelta = Step;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A 20 × 1 × 20 floor whose top is at y = 0.</summary>
    private static BoxCollider Floor()
    {
        var go = new GameObject("Floor") { Layer = 16 };
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        return box;
    }

    /// <summary>
    /// Positions the object before adding the Rigidbody, so the body begins there instead of being
    /// moved afterwards.
    /// </summary>
    private static Rigidbody Body(Collider collider, Vector3 position, float mass = 1f)
    {
        collider.Transform.Position = position;
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// A ball without gravity, so that only the force, velocity or drag under test changes its
    /// motion.
    /// </summary>
    private static Rigidbody FreeBody(Vector3 position, float mass = 1f)
    {
        var body = Body(new GameObject("body").AddComponent<SphereCollider>(), position, mass);
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// Uses world bounds, so it works for a tilted box or a lying capsule as well; a value near 0
    /// means touching the floor's top.
    /// </summary>
    private static float LowestPoint(Collider c) => c.Bounds.Min.Y;

    /// <summary>
    /// Returns the difference of the engine's step counter around the run, so the formulas use the
    /// steps that took place rather than a number derived from seconds.
    /// </summary>
    private int StepsDuring(Action run)
    {
        var before = _host.World.Time.FixedStepCount;
        run();
        return (int)(_host.World.Time.FixedStepCount - before);
    }

    [Fact]
    public void Falling_box_lands_on_the_floor_and_comes_to_rest()
    {
        Floor();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var body = Body(box, new Vector3(0, 3, 0));

        var lowest = float.MaxValue;
        var highestAfterLanding = float.MinValue;
        var landed = false;
        // 150 steps are 3 seconds. The drop of 2.5 units takes about 0.7 seconds, so most of the
        // loop watches the box after it lands.
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            var y = box.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // Stays true once set. The threshold is just above the resting height of 0.5, so the
            // highest point is tracked only from contact on and the fall itself does not count as
            // a bounce.
            landed |= y < 0.52f;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, y);
        }

        Assert.True(lowest > 0.45f, $"sank to {lowest}");
        Assert.True(highestAfterLanding < 0.55f, $"bounced to {highestAfterLanding}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 2);
        Assert.True(body.IsSleeping());
        Assert.Equal(0f, body.Velocity.Length(), 3);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(20f, 35f, 10f)]
    [InlineData(0f, 0f, 44f)]
    public void Tilted_box_falls_on_a_face_and_rests_flat(float x, float y, float z)
    {
        Floor();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var body = Body(box, new Vector3(0, 2, 0));
        // Body sets only the position, so the tilt is applied separately, before the first step.
        box.Transform.EulerAngles = new Vector3(x, y, z);

        _host.RunSeconds(6);

        Assert.True(body.IsSleeping());
        Assert.Equal(0f, LowestPoint(box), 1);
        // Resting on a face: the centre sits half a size above the floor and one local axis points up.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // The largest vertical part among the three axes is 1 when the box lies on any of its
        // faces; balanced on an edge at 45° it would be only about 0.71.
        var up = new[] { box.Transform.Right, box.Transform.Up, box.Transform.Forward }.Max(a => MathF.Abs(a.Y));
        Assert.True(up > 0.99f, $"not flat: {up}");
    }

    /// <summary>
    /// Falling 30 units takes about 2.5 seconds and ends near 24 units per second, almost half a
    /// unit per step. That is about the half size of the piece, so a step could carry it far into
    /// or past a thin floor. The 8 seconds leave time to settle.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    public void Spinning_piece_dropped_from_high_up_lands_on_a_thin_plane(PrimitiveType type)
    {
        Primitives.CreateObject(PrimitiveType.Plane, "Floor");
        var piece = Primitives.CreateObject(type);
        piece.Transform.Position = new Vector3(0, 30, 0);
        piece.Transform.EulerAngles = new Vector3(17, 33, 51);
        var body = piece.AddComponent<Rigidbody>();
        body.AngularVelocity = new Vector3(3, 1, 2);

        _host.RunSeconds(8);

        Assert.True(body.IsSleeping());
        Assert.Equal(0f, LowestPoint(piece.GetComponent<Collider>()), 2);
    }

    [Fact]
    public void Sphere_and_capsule_rest_on_the_floor()
    {
        Floor();
        var sphere = new GameObject("sphere").AddComponent<SphereCollider>();
        Body(sphere, new Vector3(-2, 2, 0));
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        // Lays the capsule along X, so it must come to rest on its side rather than on an end.
        capsule.Direction = 0;
        Body(capsule, new Vector3(2, 2, 0));

        _host.RunSeconds(4);

        Assert.Equal(0f, LowestPoint(sphere), 2);
        Assert.Equal(0f, LowestPoint(capsule), 2);
    }

    [Fact]
    public void Friction_stops_a_sliding_box()
    {
        Floor();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        // Starts at resting height, so the box slides from the first step without a fall.
        var body = Body(box, new Vector3(0, 0.5f, 0));
        body.Velocity = new Vector3(3, 0, 0);

        _host.RunSeconds(2);
        var x = box.Transform.Position.X;
        _host.RunSeconds(1);

        // Without friction the box would travel 6 units in 2 seconds. The lower bound shows that
        // it did slide, the upper that it was slowed; the further second shows that it has
        // stopped.
        Assert.InRange(x, 0.3f, 3f);
        Assert.Equal(x, box.Transform.Position.X, 3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 2);
    }

    [Fact]
    public void Box_lands_on_a_kinematic_body_but_falls_through_a_trigger()
    {
        var stand = new GameObject("stand").AddComponent<BoxCollider>();
        stand.Transform.Position = new Vector3(0, -0.5f, 0);
        // Kinematic, so it has to carry the falling box without being pushed down; its height is
        // checked below.
        stand.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = new GameObject("zone").AddComponent<BoxCollider>();
        trigger.Transform.Position = new Vector3(3, -0.5f, 0);
        trigger.IsTrigger = true;
        var onStand = Body(new GameObject("a").AddComponent<BoxCollider>(), new Vector3(0, 2, 0));
        var onTrigger = Body(new GameObject("b").AddComponent<BoxCollider>(), new Vector3(3, 2, 0));

        _host.RunSeconds(2);

        Assert.Equal(0.5f, onStand.Transform.Position.Y, 2);
        Assert.Equal(-0.5f, stand.Transform.Position.Y, 4);
        // Two seconds of free fall cover almost 20 units, so -5 is passed with a wide margin if
        // the trigger offers no support.
        Assert.True(onTrigger.Transform.Position.Y < -5f);
    }

    /// <summary>
    /// With mass 2 and a push of 10, Force gives 10 × 0.02 / 2 = 0.1 and Acceleration ignores the
    /// mass, giving 0.2. Impulse gives 10 / 2 = 5, and VelocityChange uses neither mass nor time,
    /// giving 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_at_the_next_step_only(ForceMode mode, float expectedSpeed)
    {
        var body = FreeBody(Vector3.Zero, mass: 2f);
        body.AddForce(new Vector3(10, 0, 0), mode);
        // The push is only queued here; the velocity must not change until the next step.
        Assert.Equal(Vector3.Zero, body.Velocity);

        _host.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);

        // The second step must not apply the push again, so the speed stays as it was.
        _host.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // Both steps move the body at full speed, because velocity is updated before position: an
        // impulse gives 5 × 2 × 0.02 = 0.2.
        Assert.Equal(expectedSpeed * 2 * Step, body.Transform.Position.X, 4);
    }

    [Fact]
    public void Gravity_pulls_unless_switched_off_and_kinematic_bodies_stay()
    {
        var falling = Body(new GameObject("a").AddComponent<SphereCollider>(), new Vector3(0, 10, 0));
        var floating = Body(new GameObject("b").AddComponent<SphereCollider>(), new Vector3(5, 10, 0));
        floating.UseGravity = false;
        var held = Body(new GameObject("c").AddComponent<SphereCollider>(), new Vector3(10, 10, 0));
        held.IsKinematic = true;
        // A kinematic body must ignore this force as well as gravity.
        held.AddForce(new Vector3(0, 100, 0));

        var steps = StepsDuring(() => _host.RunFrames(50));

        // Velocity first, then position, every step.
        Assert.Equal(-9.81f * Step * steps, falling.Velocity.Y, 3);
        // After step k the speed is k × 9.81 × Step, and the sum of 1 to n is n(n + 1) / 2. For 50
        // steps the fall is 9.81 × 0.0004 × 1275, about 5.003, so the ball ends near 4.997.
        Assert.Equal(10f - 9.81f * Step * Step * steps * (steps + 1) / 2f, falling.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(5, 10, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(10, 10, 0), held.Transform.Position);
    }

    /// <summary>Explosion at the origin, radius 4; a ball of radius 0.5 at <paramref name="x"/> on the X axis.</summary>
    [Theory]
    [InlineData(2f, 0f, 0.625f)]     // nearest point 1.5 away
    [InlineData(4f, 0f, 0.125f)]     // 3.5 away
    [InlineData(0.25f, 0f, 1f)]      // centre inside the ball
    [InlineData(4.6f, 0f, 0f)]       // beyond the radius
    [InlineData(2f, 1.5f, 0.625f)]   // lifted: pushed along (2, 1.5) from the lowered centre
    public void Explosion_pushes_away_from_its_centre_with_linear_falloff(float x, float upwards, float expectedFalloff)
    {
        // The falloff is 1 - d / 4, with d from the explosion to the nearest point of the ball: at
        // x = 2, d is 1.5 and the result 0.625. The lifted row keeps 0.625, so lowering the centre
        // changes only the direction, not the strength.
        var body = FreeBody(new Vector3(x, 0, 0));
        body.AddExplosionForce(100f, Vector3.Zero, 4f, upwards);

        _host.Step();

        var expectedDirection = Vector3.Normalize(new Vector3(x, upwards, 0));
        // The default mode acts as a force over one step on mass 1. The lifted row gives 100 ×
        // 0.625 × 0.02 = 1.25 along (0.8, 0.6), so a velocity of (1, 0.75).
        var expected = expectedDirection * (100f * expectedFalloff * Step);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"expected {expected}, got {body.Velocity}");
    }

    [Fact]
    public void Explosion_with_no_radius_pushes_at_full_strength_at_any_distance()
    {
        var body = FreeBody(new Vector3(0, 0, 50));
        // A radius of 0 means no falloff rather than no reach: the impulse of 10 on mass 1 gives
        // speed 10 even 50 units away.
        body.AddExplosionForce(10f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);

        _host.Step();

        Assert.Equal(new Vector3(0, 0, 10), body.Velocity);
    }

    [Fact]
    public void Resting_body_sleeps_and_wakes_when_its_floor_goes()
    {
        var floor = Floor();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var body = Body(box, new Vector3(0, 0.5f, 0));
        _host.RunSeconds(1);
        Assert.True(body.IsSleeping());

        // Nothing touches the body itself, so losing its support must be enough to wake it. One
        // second of free fall is about 5 units, well past the limit of -3.
        floor.Enabled = false;
        _host.RunSeconds(1);

        Assert.False(body.IsSleeping());
        Assert.True(box.Transform.Position.Y < -3f);
    }

    [Fact]
    public void Moving_a_sleeping_body_wakes_it()
    {
        Floor();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var body = Body(box, new Vector3(0, 0.5f, 0));
        _host.RunSeconds(1);
        Assert.True(body.IsSleeping());

        box.Transform.Position = new Vector3(0, 3, 0);
        // Ten frames of gravity lower the box by about 0.2 units, enough to show that it is
        // simulated again and not merely marked awake.
        _host.RunFrames(10);

        Assert.False(body.IsSleeping());
        Assert.True(box.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        var body = FreeBody(Vector3.Zero);
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);

        var steps = StepsDuring(() => _host.RunSeconds(1));

        // Drag divides the velocity by 1 + drag × Step at each step, so 50 steps would leave 10 /
        // 1.02^50, about 3.715.
        Assert.Equal(10f * MathF.Pow(1f / (1f + Step), steps), body.Velocity.X, 3);
    }
}
