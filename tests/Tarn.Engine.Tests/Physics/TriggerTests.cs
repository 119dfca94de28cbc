/*
 * Checks trigger contacts between colliders: who gets enter and exit events, how often, and for
 * which shapes. A test places colliders with At, attaches a ContactLog with Logged, runs frames on
 * the shared host and compares the recorded strings in order. Contacts are found while the host
 * runs, so moving or disabling a collider shows in a log only after more frames. The logs keep
 * growing through a test, so later asserts list the earlier events again.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public TriggerTests()
    {
        // Frames of 0.02 s turn frame counts into fixed spans of simulated time: RunFrames(10)
        // advances 0.2 s.
        _host.FrameDelta = 0.02;
    }

    public void Dispose() => _host.Dispose();

    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The log sits on the collider's own object, so the names it records are those of the other
    /// party in the contact.
    /// </summary>
    private static ContactLog Logged(Collider c) => c.GameObject.AddComponent<ContactLog>();

    /// <summary>
    /// The position is set before the collider is added, so the collider starts at its place and
    /// not at the origin.
    /// </summary>
    private static T At<T>(string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Enter_reaches_both_objects_once_and_exit_follows_when_they_part()
    {
        var zone = At<BoxCollider>("zone", Vector3.Zero);
        zone.IsTrigger = true;
        var mover = At<SphereCollider>("mover", new Vector3(-3, 0, 0));
        // Being kinematic, the mover stays where the test puts it, yet its body still lets the
        // pair produce contacts.
        mover.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var zoneLog = Logged(zone);
        var moverLog = Logged(mover);

        _host.RunFrames(3);
        Assert.Empty(zoneLog.Events);

        // The unit box ends at x = 0.5 and the sphere around 0.8 reaches into it. Ten frames of
        // overlap must give one enter, so staying inside adds no event.
        mover.Transform.Position = new Vector3(0.8f, 0, 0);
        _host.RunFrames(10);
        Assert.Equal(new[] { "enter mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, moverLog.Events);

        mover.Transform.Position = new Vector3(3, 0, 0);
        _host.RunFrames(3);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Events);
    }

    /// <summary>
    /// Two overlapping pairs each lack one condition: zone and plain have a trigger but no body,
    /// solidA and solidB have a body but no trigger. The pairs stand about 5 apart, so no mixed
    /// pair can supply what is missing.
    /// </summary>
    [Fact]
    public void No_contact_without_a_rigid_body_or_without_a_trigger()
    {
        var zone = At<BoxCollider>("zone", Vector3.Zero);
        zone.IsTrigger = true;
        var plain = At<SphereCollider>("plain", new Vector3(0.2f, 0, 0));
        var solidA = At<BoxCollider>("solidA", new Vector3(5, 0, 0));
        var solidB = At<SphereCollider>("solidB", new Vector3(5.5f, 0, 0));
        solidB.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var logs = new[] { Logged(zone), Logged(plain), Logged(solidA), Logged(solidB) };

        _host.RunFrames(5);

        Assert.All(logs, l => Assert.Empty(l.Events));
    }

    [Fact]
    public void Falling_trigger_body_reports_the_floor_once_and_falls_through()
    {
        var floor = At<BoxCollider>("Floor", new Vector3(0, -0.5f, 0));
        // Centred at y = -0.5 and 1 high, the floor spans y = -1 to 0.
        floor.Size = new Vector3(10, 1, 10);
        floor.GameObject.Layer = 16;
        var coin = At<CapsuleCollider>("coin", new Vector3(0, 3, 0));
        coin.IsTrigger = true;
        var body = coin.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var log = Logged(coin);

        _host.RunFrames(10);
        // A kinematic body ignores gravity, so the height is compared exactly, without a
        // tolerance.
        Assert.Equal(3f, coin.Transform.Position.Y);

        body.IsKinematic = false;
        // The push is upwards, but gravity wins well within three seconds. Ending below -5, under
        // the floor's bottom at -1, shows that the trigger was not stopped.
        body.AddForce(new Vector3(0, 200, 0));
        _host.RunSeconds(3);

        Assert.Equal(new[] { "enter Floor", "exit Floor" }, log.Events);
        Assert.True(coin.Transform.Position.Y < -5f);
    }

    [Fact]
    public void Overlap_at_start_enters_at_the_first_step_and_a_disabled_collider_enters_again()
    {
        var zone = At<SphereCollider>("zone", Vector3.Zero);
        zone.IsTrigger = true;
        zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var wall = At<BoxCollider>("wall", new Vector3(0.7f, 0, 0));
        var log = Logged(zone);

        _host.RunFrames(2);
        Assert.Equal(new[] { "enter wall" }, log.Events);

        // Disabling ends the contact without an exit event. Enabling the wall again counts as a
        // new contact, hence two enters in a row.
        wall.Enabled = false;
        _host.RunFrames(2);
        wall.Enabled = true;
        _host.RunFrames(2);

        Assert.Equal(new[] { "enter wall", "enter wall" }, log.Events);
    }

    [Theory]
    [InlineData("sphere", 0.7f, true)]
    [InlineData("sphere", 0.75f, false)]
    [InlineData("box", 0.75f, true)]
    [InlineData("box", 1f, false)]
    [InlineData("capsule", 0.7f, true)]
    [InlineData("capsule", 0.75f, false)]
    public void Overlap_follows_the_exact_shapes_not_their_bounds(string shape, float d, bool expected)
    {
        // A unit box turned 45°: its face towards (d, 0, d) lies 0.5 from the centre, while its bounds reach
        // 0.707 along X and Z, so every probe here overlaps the bounds.
        var zone = At<BoxCollider>("zone", Vector3.Zero);
        // The sphere and capsule cases fit a radius of 0.5: at d = 0.7 the centre is 0.7·√2 = 0.99
        // away, under 0.5 + 0.5, and at 0.75 it is 1.06. The unturned box's nearest corner is (d -
        // 0.5)·√2 away: 0.35 at 0.75, inside the face at 0.5, and 0.71 at 1, outside it.
        zone.Transform.EulerAngles = new Vector3(0, 45, 0);
        zone.IsTrigger = true;
        var probe = new GameObject(shape);
        probe.Transform.Position = new Vector3(d, 0, d);
        RaycastShapeTests.AddShape(probe, shape, shape == "box" ? Vector3.One : new Vector3(0.5f, 2f, 1f));
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        var log = Logged(zone);

        _host.RunFrames(2);

        Assert.Equal(expected ? new[] { "enter " + shape } : Array.Empty<string>(), log.Events);
    }
}
