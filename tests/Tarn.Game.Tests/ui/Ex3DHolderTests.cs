/*
 * Checks Ex3DHolder, a UI component that shows a 3D model or particle effect inside its "holder"
 * graph. The constructor writes a small UI package and two prefabs, boots a host on them and adds
 * the holder to the UI root. Tests then set a model, run frames where input, timers or destruction
 * need them, and read the model's transform.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

public sealed class Ex3DHolderTests : IDisposable
{
    /// <summary>
    /// The size and the pivot give the model's expected place: 400 × 0.5 across and 300 × 0.5 down,
    /// so (200, -150) with y pointing up.
    /// </summary>
    private const string Holder = """
        [ { "id": "c0", "name": "3DHolder", "type": "component", "size": [400, 300], "pivot": [0.5, 0.5],
            "children": [ { "type": "graph", "name": "holder", "size": [400, 300], "graph": { "shape": "empty" } } ] } ]
        """;

    private readonly UiTestContent _content = new();
    private readonly EngineHost _host;
    private readonly Ex3DHolder _holder;

    public Ex3DHolderTests()
    {
        _content.Package("Common", "cmn0", "Common", Holder)
            .File("assets/Models/Box.prefab.json", """{ "name": "Box" }""")
            .File("assets/Effects/Fx.prefab.json", """
                { "name": "Fx", "components": [ { "type": "ParticleSystem" } ],
                  "children": [ { "name": "Spark", "components": [ { "type": "ParticleSystem" } ] }, { "name": "Plain", "scale": [3, 3, 3] } ] }
                """);
        _host = _content.Boot();
        ExUIPackage.LoadPackage("Common");
        _holder = Assert.IsType<Ex3DHolder>(UiPackage.CreateObject("Common", "3DHolder"));
        UiRoot.Instance.AddChild(_holder);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Looked up on each use through the graph child, so the tests see the wrapper that the holder
    /// itself works with.
    /// </summary>
    private UiSceneObjectWrapper Wrapper => ((UiGraph)_holder.GetChild("holder")).Wrapper;

    [Fact]
    public void A_model_sits_at_the_pivot_in_front_of_the_holder_and_replacing_it_destroys_the_old_one()
    {
        Assert.True(Wrapper.SupportStencil);
        _holder.SetModel("Models/Box", new Vector3(2, 2, 2), new Vector3(0, 90, 0), true);
        var box = _holder.Model;
        Assert.Equal("Box(Clone)", box.Name);
        Assert.Same(box, Wrapper.WrapTarget);
        Assert.Same(Wrapper.Container.Transform, box.Transform.Parent);
        Assert.Equal(new Vector3(200, -150, 1000), _holder.ModelPosition);
        Assert.Equal(new Vector3(2, 2, 2), _holder.ModelScale);
        Assert.Equal(90f, _holder.ModelEulerAngles.Y, 3);
        _holder.SetZ(500);
        Assert.Equal(new Vector3(200, -150, 500), box.Transform.LocalPosition);
        _holder.SetXYZ(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), box.Transform.LocalPosition);

        // A path that loads nothing is logged and leaves the current model in place.
        _holder.SetModel("Models/Missing", Vector3.One, Vector3.Zero, false);
        Assert.True(_host.Log.Contains("model is null , path = Models/Missing"));
        Assert.Same(box, _holder.Model);

        var other = new GameObject("Other");
        _holder.SetModel_Perfabs(other, Vector3.One, Vector3.Zero, false);
        // The old model's destruction is checked after a frame has run, while the new one must
        // still be alive.
        _host.Step();
        Assert.True(box.IsDestroyed);
        Assert.Same(other, Wrapper.WrapTarget);
        Assert.False(other.IsDestroyed);
    }

    /// <summary>
    /// The factor is the screen's aspect ratio over 16:9, capped at 1: 1440/1080 is 1.333, and
    /// divided by 1.778 that gives 0.75; 2560/1080 would give 1.333 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 0.75f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]
    public void Particle_transforms_shrink_on_screens_narrower_than_16_by_9(int width, int height, float expected)
    {
        _host.World.App.ScreenWidth = width;
        _host.World.App.ScreenHeight = height;
        // The scale of 5 does not show in the result: transforms with a particle system get the
        // screen factor itself, while "Plain" has none and keeps its 3.
        _holder.SetParticle("Effects/Fx", new Vector3(5, 5, 5), Vector3.Zero);

        var fx = _holder.Model.Transform;
        Assert.Equal(expected, fx.LocalScale.X, 5);
        Assert.Equal(new Vector3(expected), fx.Find("Spark").LocalScale);
        Assert.Equal(new Vector3(3), fx.Find("Plain").LocalScale);

        _holder.ParticleScale = new Vector3(2);
        Assert.Equal(new Vector3(2), fx.Find("Spark").LocalScale);
        Assert.Equal(new Vector3(3), fx.Find("Plain").LocalScale);
    }

    [Fact]
    public void A_missing_effect_is_logged()
    {
        _holder.SetParticle("Effects/Missing", Vector3.One, Vector3.Zero);
        Assert.True(_host.Log.Contains("SetParticle is null , path = Effects/Missing"));
        Assert.Null(_holder.Model);
    }

    /// <summary>
    /// The yaw is opposite in sign to the sideways move and comes in whole degrees: 3 gives -3 and
    /// 2.5 gives -2. A move of 1.4 turns nothing, nor does (4, -5), where the vertical part is
    /// larger.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, true, 0f)]
    [InlineData(-3f, 0f, true, 3f)]
    [InlineData(3f, 1f, true, -3f)]
    [InlineData(2.5f, 0f, true, -2f)]
    [InlineData(4f, -5f, true, 0f)]
    [InlineData(-3f, 0f, false, 0f)]
    public void A_sideways_swipe_turns_the_model_about_the_vertical(float dx, float dy, bool canRotate, float expectedYaw)
    {
        _holder.CanRotation = canRotate;
        _holder.SetModel_Perfabs(new GameObject("Model"), Vector3.One, Vector3.Zero, false);
        // The holder's top-left is the screen's; screen points have the origin at the bottom left.
        var start = new Vector2(200, 1920 - 150);
        // The table's dy points down as in the UI, so it is negated for screen points.
        _host.Input.Touch(0, start, TouchPhase.Began)
            .Touch(0, start + new Vector2(dx, -dy), TouchPhase.Moved, new Vector2(dx, -dy))
            .Touch(0, start + new Vector2(dx, -dy), TouchPhase.Ended);
        _host.RunFrames(3);

        var yaw = _holder.Model.Transform.EulerAngles.Y;
        // Euler angles are read as 0 to 360, so a turn of -3 comes back as 357 and is mapped to -3
        // again.
        if (yaw > 180f) yaw -= 360f;
        Assert.Equal(expectedYaw, yaw, 3);
    }

    [Fact]
    public void Auto_rotation_spins_by_the_speed_every_frame_until_switched_off_or_disposed()
    {
        _holder.SetModel_Perfabs(new GameObject("Model"), Vector3.One, Vector3.Zero, false);
        _holder.SetAutoRotation(true, 2);
        _host.RunFrames(3);
        // Three frames at 2 degrees each give 6; after switching off, three more frames must add
        // nothing.
        Assert.Equal(6f, _holder.ModelEulerAngles.Y, 3);
        _holder.SetAutoRotation(false, 2);
        _host.RunFrames(3);
        Assert.Equal(6f, _holder.ModelEulerAngles.Y, 3);

        _holder.SetAutoRotation(true, 1);
        // Counted while auto-rotation is running, so one timer fewer after Dispose means that the
        // holder removed its own.
        var timers = _host.World.Timers.Count;
        _holder.Dispose();
        Assert.Equal(timers - 1, _host.World.Timers.Count);
    }
}
