/*
 * Drives the animator through a real engine host and checks poses, normalised time, events,
 * blending and the errors for bad asset data. Most tests build clips with Slide and a two-object
 * hierarchy with Rig, advance the host by fixed steps, then read the animator's state or the
 * body's transform. Steps of 0.25 s add up exactly in binary floating point, so events and keys
 * placed on multiples of it are met exactly. The JSON tests at the end need no stepping, except
 * the one that plays a controller read from text.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records each event with the game time of the frame that delivered it. The three methods
    /// cover the three accepted signatures: a string, no parameter, and the whole event. Two are
    /// private on purpose, since events must find them by name regardless of access.
    /// </summary>
    private sealed class EventLog : Behaviour
    {
        public readonly List<string> Calls = new();

        private void Step(string foot) => Calls.Add($"Step({foot})@{Time.GameTime:0.##}");
        private void Land() => Calls.Add($"Land@{Time.GameTime:0.##}");
        public void Whole(AnimationEvent e) => Calls.Add($"Whole({e.StringParameter},{e.Time})@{Time.GameTime:0.##}");
    }

    /// <summary>
    /// Receives the events of the state-change test: Jump replaces the playing state from inside an
    /// event call, and Never throws if the replaced state's next event is still delivered.
    /// </summary>
    private sealed class Replayer : Behaviour
    {
        public void Jump(string next) => GetComponent<Animator>().Play(next, 0, 0f);
        public void Never() => throw new InvalidOperationException($"a later event of the replaced state ran on {GameObject.Name}");
    }

    /// <summary>
    /// Builds a clip that moves "Body" in a straight line over the whole length, so the expected
    /// position is simply the played fraction of the way from one end to the other.
    /// </summary>
    private static AnimationClip Slide(string name, float length, Vector3 from, Vector3 to, params AnimationEvent[] events) =>
        new(name, length, 30f, new[]
        {
            new AnimationTrack("Body", AnimatedProperty.LocalPosition, AnimationInterpolation.Linear, new[] { 0f, length }, new[] { from, to }),
        }, events);

    /// <summary>
    /// The child must be named "Body" and hang under the animator's object, because the clips
    /// address it by that path. No Play call is needed: setting the controller is enough for its
    /// default state to run from the next step.
    /// </summary>
    private static (GameObject go, Animator animator, Transform body) Rig(AnimatorController controller)
    {
        var go = new GameObject("Role");
        var body = new GameObject("Body").Transform;
        body.SetParent(go.Transform, false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator, body);
    }

    [Fact]
    public void Looping_state_grows_normalised_time_past_one_and_wraps_the_pose()
    {
        var run = new AnimatorState("run", Slide("run", 1f, Vector3.Zero, new Vector3(0, 0, 10)), loop: true);
        var (_, animator, body) = Rig(new AnimatorController("role", new[] { run }));

        // Ten steps make 2.5 s of a 1 s clip: normalised time reads 2.5, while the pose uses only
        // the fraction 0.5 and so lies at z = 5 of 10.
        for (var i = 0; i < 10; i++) _host.Step(0.25);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("run"));
        Assert.True(info.IsName("Base Layer.run"));
        Assert.False(info.IsName("stand"));
        Assert.Equal(2.5f, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length, 4);
        Assert.Equal(5f, body.LocalPosition.Z, 3);
        Assert.Equal("run", animator.GetCurrentAnimatorClipInfo(0).Single().Clip.Name);
    }

    [Fact]
    public void Non_looping_state_holds_its_last_pose_while_normalised_time_keeps_growing()
    {
        // At speed 2 the 0.5 s clip lasts 0.25 s, which is the length the state info reports. One
        // second of steps is therefore 4 lengths, and the pose stays at the last key.
        var die = new AnimatorState("die", Slide("die", 0.5f, Vector3.Zero, new Vector3(0, -1, 0)), speed: 2f);
        var (_, animator, body) = Rig(new AnimatorController("role", new[] { die }));

        for (var i = 0; i < 4; i++) _host.Step(0.25);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(4f, info.NormalizedTime, 4);
        Assert.Equal(0.25f, info.Length, 4);
        Assert.Equal(-1f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Animation_runs_on_scaled_time()
    {
        var run = new AnimatorState("run", Slide("run", 1f, Vector3.Zero, new Vector3(0, 0, 10)), loop: true);
        var (_, animator, body) = Rig(new AnimatorController("role", new[] { run }));
        // The step size is unscaled time: four steps of 0.25 s at half scale advance the clip by
        // 0.5 s.
        Time.TimeScale = 0.5f;

        for (var i = 0; i < 4; i++) _host.Step(0.25);

        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(5f, body.LocalPosition.Z, 3);
    }

    [Fact]
    public void Events_reach_methods_by_name_with_their_parameter_on_every_loop()
    {
        // The events are listed out of time order on purpose; they must still arrive sorted by
        // time.
        var clip = Slide("walk", 1f, Vector3.Zero, Vector3.One,
            new AnimationEvent(0.75f, "Land"),
            new AnimationEvent(0.25f, "Step", "left"),
            new AnimationEvent(0f, "Whole", "begin"));
        var (go, _, _) = Rig(new AnimatorController("role", new[] { new AnimatorState("walk", clip, loop: true) }));
        var log = go.AddComponent<EventLog>();

        for (var i = 0; i < 10; i++) _host.Step(0.25);

        // An event fires in the step that reaches its time, the exact end included. The first step
        // covers 0 to 0.25 and so delivers both Whole and Step, in that order. Later loops deliver
        // Whole at 1 and 2, when the clip wraps. The run ends at 2.5, before the third Land at
        // 2.75. The number inside Whole is the event's own time in the clip, not the game time.
        Assert.Equal(new[]
        {
            "Whole(begin,0)@0.25", "Step(left)@0.25", "Land@0.75",
            "Whole(begin,0)@1", "Step(left)@1.25", "Land@1.75",
            "Whole(begin,0)@2", "Step(left)@2.25",
        }, log.Calls);
    }

    [Fact]
    public void An_event_without_receiver_is_reported_once()
    {
        var clip = Slide("idle", 0.5f, Vector3.Zero, Vector3.One, new AnimationEvent(0.1f, "Nobody"));
        Rig(new AnimatorController("role", new[] { new AnimatorState("idle", clip, loop: true) }));

        // Two seconds of a 0.5 s loop pass the event four times, yet only one line may name the
        // missing method.
        for (var i = 0; i < 8; i++) _host.Step(0.25);

        Assert.Equal(1, _host.Log.Count("'Nobody'"));
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_events_of_the_old_state()
    {
        // Both events lie inside the single 0.25 s step below, so the change made by the first
        // must stop the delivery of the second within the same frame.
        var first = Slide("first", 1f, Vector3.Zero, Vector3.One, new AnimationEvent(0.1f, "Jump", "second"), new AnimationEvent(0.2f, "Never"));
        var second = Slide("second", 1f, Vector3.Zero, Vector3.One);
        var (go, animator, _) = Rig(new AnimatorController("role", new[] { new AnimatorState("first", first), new AnimatorState("second", second) }));
        go.AddComponent<Replayer>();

        _host.Step(0.25);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("second"));
    }

    [Fact]
    public void Cross_fade_blends_from_the_present_pose_over_a_fraction_of_the_new_state()
    {
        // Both clips hold still, at x = 0 and x = 10, so the body's x shows the blend weight
        // directly.
        var stand = new AnimatorState("stand", Slide("stand", 1f, Vector3.Zero, Vector3.Zero), loop: true);
        var run = new AnimatorState("run", Slide("run", 2f, new Vector3(10, 0, 0), new Vector3(10, 0, 0)), loop: true);
        var (_, animator, body) = Rig(new AnimatorController("role", new[] { stand, run }));
        _host.Step(0.25);

        animator.CrossFade("run", 0.25f);

        // 0.25 of a 2 s state: half a second of blending; the new state is current at once.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.True(animator.IsInTransition(0));
        _host.Step(0.25);
        // Half of the 0.5 s blend has passed, so x is halfway between 0 and 10.
        Assert.Equal(5f, body.LocalPosition.X, 3);
        _host.Step(0.25);
        Assert.Equal(10f, body.LocalPosition.X, 3);
        Assert.False(animator.IsInTransition(0));
        // The new state has been playing since the fade began, not since it ended: 0.5 s of its 2
        // s is 0.25.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Play_without_time_keeps_a_playing_state_and_with_time_restarts_it()
    {
        var run = new AnimatorState("run", Slide("run", 1f, Vector3.Zero, Vector3.One), loop: true);
        var (_, animator, _) = Rig(new AnimatorController("role", new[] { run }));
        _host.Step(0.25);

        animator.Play("run");
        // Without a time argument, Play on the state already running changes nothing, so the 0.25
        // s already played is kept.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // With a time argument the state jumps there at once; the new value is readable without
        // another step.
        animator.Play("run", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_missing_state_plays_nothing_and_is_reported_once_per_name()
    {
        var stand = new AnimatorState("stand", Slide("stand", 1f, Vector3.Zero, Vector3.One), loop: true);
        var controller = new AnimatorController("role", new[] { stand });
        var (_, animator, _) = Rig(controller);
        // A second animator on the same controller shows that the report is limited per name
        // across animators, not once for each of them.
        var (_, other, _) = Rig(controller);

        animator.Play("fly", 0, 0f);
        animator.CrossFade("fly", 0.1f);
        other.Play("fly", 0, 0f);
        animator.Play("swim", 0, 0f);

        // A failed Play or CrossFade must leave the running state alone.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("stand"));
        // "fly" was asked for three times, through Play and CrossFade and on two animators, but is
        // logged once; "swim" is a new name and gets its own line.
        Assert.Equal(1, _host.Log.Count("\"fly\""));
        Assert.Equal(1, _host.Log.Count("\"swim\""));
    }

    [Fact]
    public void Stepped_and_active_tracks_switch_at_their_keys()
    {
        // An active track uses Vector3.One for on and Vector3.Zero for off. The empty path
        // addresses the animator's own object, whereas "Body" addresses the child.
        var clip = new AnimationClip("blink", 1f, 30f, new[]
        {
            new AnimationTrack("Body", AnimatedProperty.Active, AnimationInterpolation.Stepped, new[] { 0f, 0.5f }, new[] { Vector3.One, Vector3.Zero }),
            new AnimationTrack("", AnimatedProperty.LocalScale, AnimationInterpolation.Stepped, new[] { 0f, 0.5f }, new[] { Vector3.One, new Vector3(2, 2, 2) }),
        });
        var (go, _, body) = Rig(new AnimatorController("role", new[] { new AnimatorState("blink", clip) }));

        _host.Step(0.25);
        Assert.True(body.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // This step lands exactly on the key at 0.5, which must already apply. Between keys a
        // stepped track holds the earlier value without blending.
        _host.Step(0.25);
        Assert.False(body.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 360f, 0.5f, 180f)]
    [InlineData(0f, 360f, 0.25f, 90f)]
    [InlineData(20f, 30f, 0.5f, 25f)]
    [InlineData(-170f, 170f, 0.5f, 0f)]
    public void Rotation_keys_turn_the_way_the_angles_say(float from, float to, float at, float expectedYaw)
    {
        // Angles must be interpolated as numbers, not as the shortest turn between two
        // orientations. From 0 to 360 the ends are the same orientation, yet halfway must be 180;
        // from -170 to 170 halfway is 0, where the short way would pass through 180.
        var track = new AnimationTrack("", AnimatedProperty.LocalEulerAngles, AnimationInterpolation.Linear, new[] { 0f, 1f },
            new[] { new Vector3(0, from, 0), new Vector3(0, to, 0) });

        var yaw = EulerMath.ToEuler(track.SampleRotation(at)).Y;

        // Brings the expected angle into the range 0 to 360 before comparing, so that equal
        // directions are written alike.
        Assert.Equal((expectedYaw + 360f) % 360f, yaw, 2);
    }

    [Fact]
    public void Controller_and_clips_read_from_files_through_the_resolver()
    {
        // The table stands in for files on disk: the controller's "Anim/run.anim" string is looked
        // up here, while "stand" carries its clip inline. A clip key is its time followed by the
        // values.
        var assets = new AssetTable();
        assets.Add("Anim/run.anim", AnimationClip.FromJson("""
            { "length": 1, "tracks": [ { "path": "Body", "property": "rotation", "keys": [[0, 0, 0, 0], [1, 0, 90, 0]] } ],
              "events": [ { "time": 0.5, "function": "Step", "parameter": "right" } ] }
            """, "Anim/run.anim"));
        var controller = AnimatorController.FromJson("""
            { "name": "role", "defaultState": "run",
              "states": [ { "name": "stand", "clip": { "length": 1 } }, { "name": "run", "clip": "Anim/run.anim", "speed": 0.5, "loop": true } ] }
            """, "Anim/role.controller", assets);
        var (go, animator, body) = Rig(controller);
        var log = go.AddComponent<EventLog>();

        // One second at speed 0.5 plays half the clip: the yaw is 45 of 90 degrees, and the event
        // at clip time 0.5 arrives at game time 1.
        for (var i = 0; i < 4; i++) _host.Step(0.25);

        Assert.Equal("run", controller.States[1].Clip.Name);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(45f, body.LocalEulerAngles.Y, 2);
        Assert.Equal(new[] { "Step(right)@1" }, log.Calls);
    }

    [Theory]
    [InlineData("""{ "length": 0 }""", "length")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "spin", "keys": [[0, 1, 1, 1]] } ] }""", "tracks[0].property")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "position", "keys": [[0, 1, 1, 1], [0.5, 1, 1]] } ] }""", "tracks[0].keys[1]")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "scale", "keys": [[0.5, 1, 1, 1], [0.2, 1, 1, 1]] } ] }""", "tracks[0].keys[1]")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "scale", "keys": [[2, 1, 1, 1]] } ] }""", "tracks[0].keys[0]")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "active", "interpolation": "cubic", "keys": [[0, 1]] } ] }""", "tracks[0].interpolation")]
    [InlineData("""{ "length": 1, "events": [ { "time": 0.5 } ] }""", "events[0].function")]
    [InlineData("""{ "length": 1, "lenght": 2 }""", "lenght")]
    [InlineData("""{ "length": 1, """, "json")]
    public void Bad_clip_data_names_the_asset_and_the_field(string json, string field)
    {
        // The field is a path to the offending spot: with key times 0.5 then 0.2 the second key is
        // blamed, giving tracks[0].keys[1]. Unknown names such as "lenght" are rejected rather
        // than ignored, and text that does not parse at all is reported as "json".
        var e = Assert.Throws<AssetFormatException>(() => AnimationClip.FromJson(json, "Anim/bad.anim"));
        Assert.Equal("Anim/bad.anim", e.Asset);
        Assert.Equal(field, e.Field);
        Assert.Contains("Anim/bad.anim", e.Message);
    }

    [Theory]
    [InlineData("""{ "states": [] }""", "states")]
    [InlineData("""{ "states": [ { "name": "a", "clip": { "length": 1 } } ], "defaultState": "b" }""", "defaultState")]
    [InlineData("""{ "states": [ { "name": "a", "clip": "Anim/missing.anim" } ] }""", "states[0].clip")]
    [InlineData("""{ "states": [ { "name": "a", "clip": { "length": 1 } }, { "name": "a", "clip": { "length": 1 } } ] }""", "states[1].name")]
    [InlineData("""{ "states": [ { "name": "a", "clip": { "length": 1 }, "speed": "fast" } ] }""", "states[0].speed")]
    [InlineData("""{ "states": [ { "name": "a", "clip": { "length": 1, "tracks": [ { "property": "scale" } ] } } ] }""", "states[0].clip.tracks[0].keys")]
    public void Bad_controller_data_names_the_asset_and_the_field(string json, string field)
    {
        // The empty table makes any clip reference unresolvable. A fault within an inline clip is
        // reported against the controller, with the clip's own field path appended to
        // states[0].clip.
        var e = Assert.Throws<AssetFormatException>(() => AnimatorController.FromJson(json, "Anim/bad.controller", new AssetTable()));
        Assert.Equal("Anim/bad.controller", e.Asset);
        Assert.Equal(field, e.Field);
    }
}
