/*
 * Measures how the aim feel settings change the aim: the camera's follow rate, the drag factor,
 * matching the drag to the view, and holding the point through the zoom. Each test builds an
 * AimRig with the settings it needs, sends touches and waits, and then compares directions in
 * degrees or the aim point of the recorded shot. Tests that change the camera's pixel size mostly
 * reset the aim afterwards, since the rig has already centred it on the former size.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>The player's aim feel over the bare rule: a quick follow, a finer drag, the point held through the zoom.</summary>
public sealed class AimFeelTests
{
    /// <summary>The world direction under the indicator, as the shot's ray would leave the camera.</summary>
    private static Vector3 UnderIndicator(AimRig rig)
    {
        // The interface counts y downwards and the camera's screen upwards, so y is flipped: at a
        // height of 960 a global y of 360 becomes 600.
        var global = rig.View.LocalToGlobal(rig.AimTipsCom.Position);
        return rig.Camera.ScreenPointToRay(new Vector2(global.X, rig.Camera.PixelHeight - global.Y)).Direction;
    }

    /// <summary>
    /// The clamp is needed because rounding can carry the dot product of two unit vectors just past
    /// 1, where Acos gives NaN.
    /// </summary>
    private static float DegreesBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The angle of the rotation still missing between the camera and its target. The absolute
    /// value is there because a quaternion and its negative are the same rotation; without it a
    /// small turn could read as nearly 360 degrees.
    /// </summary>
    private static float DegreesToTarget(AimRig rig) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(rig.Camera.Transform.LocalRotation, EulerMath.FromEuler(rig.Aim.CalcuCameraAngles()))))) * 180f / MathF.PI;

    /// <summary>
    /// At 1 % a step, n steps leave 0.99 to the power n; fifteen leave about 0.86. The first range
    /// admits 13 to 17 steps.
    /// </summary>
    [Theory]
    // The bare rule closes 1 % of the turn a step: after 0.3 s most of it is still ahead.
    [InlineData(1f, 0.3, 0.84, 0.88)]
    [InlineData(AimFeel.DefaultFollowRate, 0.3, 0.0, 0.05)]
    public void The_follow_rate_multiplies_the_camera_turn_per_step(float followRate, double after, double minLeft, double maxLeft)
    {
        using var rig = new AimRig(new AimFeel { FollowRate = followRate, DragFactor = 1f, MatchesView = false, HoldsAimThroughZoom = false });
        rig.Press(new Vector2(300, 300));
        rig.Touch(0, new Vector2(400, 300), TouchPhase.Moved);
        // Dividing by the turn left right after the drag makes the check independent of how many
        // degrees 100 pixels are.
        var start = DegreesToTarget(rig);

        rig.Wait(after);

        Assert.InRange(DegreesToTarget(rig) / start, minLeft, maxLeft);
    }

    /// <summary>
    /// The finger travels 100 pixels in each row. A factor of 0.3 gives 30, but a factor of 5 gives
    /// 200 and not 500, so it is held at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(0.3f, 30f)]
    [InlineData(5f, 200f)]
    public void Unmatched_the_drag_factor_scales_the_aim_point_within_its_limits(float dragFactor, float moved)
    {
        using var rig = new AimRig(new AimFeel { FollowRate = 1f, DragFactor = dragFactor, MatchesView = false, HoldsAimThroughZoom = false });
        rig.Press(new Vector2(300, 300));
        // The travel comes in two moves of 50, which have to add up; the release at the same place
        // adds none.
        rig.Touch(0, new Vector2(350, 300), TouchPhase.Moved);
        rig.Touch(0, new Vector2(400, 300), TouchPhase.Moved);
        rig.Release(new Vector2(400, 300));

        Assert.Equal(rig.Centre + new Vector2(moved, 0), Assert.Single(rig.Shots).AimVec);
    }

    [Theory]
    [InlineData(540, 960, 60, 0)]
    [InlineData(540, 960, 0, 60)]
    [InlineData(540, 960, -40, 40)]
    [InlineData(1280, 720, 60, -30)]
    [InlineData(3840, 2160, 200, 100)]
    public void Matched_to_the_view_a_drag_carries_the_crosshair_as_far_over_the_scenery_as_the_finger_went(int width, int height, float dx, float dy)
    {
        using var rig = new AimRig(new AimFeel());
        rig.Camera.PixelWidth = width;
        rig.Camera.PixelHeight = height;
        rig.Aim.ResetAim();
        var finger = new Vector2(width / 2f, height / 2f);
        rig.Press(finger);
        // How many degrees a pixel covers depends on the field of view, so the crosshair is read
        // only after the zoom has had time to run.
        rig.Wait(2.6);
        var crosshair = rig.View.LocalToGlobal(rig.AimTipsCom.Position);
        var seen = new Vector2(crosshair.X, height - crosshair.Y) + new Vector2(dx, dy);
        // The direction the crosshair should end on is taken before the drag, because the drag
        // turns the camera and the same pixel then shows other scenery.
        var aimed = rig.Camera.ScreenPointToRay(seen).Direction;

        rig.Touch(0, finger + new Vector2(dx, dy) / 2, TouchPhase.Moved);
        rig.Touch(0, finger + new Vector2(dx, dy), TouchPhase.Moved);
        rig.Wait(0.6);

        var dragged = DegreesBetween(aimed, rig.Camera.ScreenPointToRay(seen - new Vector2(dx, dy)).Direction);
        // The tolerance is 2 % of the dragged angle, so it grows with the length of the drag.
        Assert.InRange(DegreesBetween(aimed, UnderIndicator(rig)), 0f, dragged * 0.02f);
    }

    /// <summary>
    /// Narrowing the view moves an off-centre pixel over the scenery. The lower bound of 2 degrees
    /// in the first row proves that this drift is there for the second row to prevent.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 30f)]
    // What is left is the camera's lag behind the moving point early in the ramp (about 10 px at 40°, against 60).
    [InlineData(true, 0f, 0.5f)]
    public void Through_the_zoom_an_off_centre_crosshair_stays_on_the_scenery_only_when_held(bool holds, float minDrift, float maxDrift)
    {
        using var rig = new AimRig(new AimFeel { FollowRate = AimFeel.DefaultFollowRate, DragFactor = 1f, MatchesView = false, HoldsAimThroughZoom = holds });
        rig.Camera.PixelWidth = 540;
        rig.Camera.PixelHeight = 960;
        rig.Aim.ResetAim();
        rig.Press(new Vector2(270, 480));
        rig.Touch(0, new Vector2(370, 600), TouchPhase.Moved);
        // The camera has caught up with the point; the zoom is still early on its way from 60° to 40°.
        rig.Wait(0.4);
        var early = UnderIndicator(rig);

        rig.Wait(2.5);

        // Without a finished zoom a small drift would prove nothing.
        Assert.Equal(40f, rig.Camera.FieldOfView, 2);
        Assert.InRange(DegreesBetween(early, UnderIndicator(rig)), minDrift, maxDrift);
    }

    [Fact]
    public void After_a_shot_the_indicator_goes_back_to_the_centre_with_the_camera()
    {
        using var rig = new AimRig(new AimFeel());
        rig.Press(new Vector2(300, 300));
        rig.Touch(0, new Vector2(500, 400), TouchPhase.Moved);
        rig.Wait(0.5);
        rig.Release(new Vector2(500, 400));
        var aimed = rig.AimTipsCom.Position;
        var centre = rig.View.GlobalToLocal(new Vector2(rig.Centre.X, rig.Camera.PixelHeight - rig.Centre.Y));
        // If the indicator had never left the centre, the last check would pass by itself.
        Assert.NotEqual(centre, aimed);

        // The indicator holds its place for at least 0.1 s after the shot and is back by 0.25 s.
        rig.Wait(0.1);
        Assert.Equal(aimed, rig.AimTipsCom.Position);
        rig.Wait(0.15);
        Assert.Equal(centre, rig.AimTipsCom.Position);
    }

    [Fact]
    public void A_resized_view_keeps_the_resting_indicator_in_its_centre_and_an_aim_at_its_place()
    {
        using var rig = new AimRig(new AimFeel { DragFactor = 1f, MatchesView = false, HoldsAimThroughZoom = false });
        rig.Camera.PixelWidth = 540;
        rig.Camera.PixelHeight = 960;
        rig.Aim.ResetAim();
        rig.Camera.PixelWidth = 700;
        rig.Wait(0.05);
        Assert.Equal(rig.View.GlobalToLocal(new Vector2(350, 480)), rig.AimTipsCom.Position);

        rig.Press(new Vector2(350, 480));
        rig.Touch(0, new Vector2(450, 480), TouchPhase.Moved);
        rig.Camera.PixelWidth = 1400;
        rig.Release(new Vector2(450, 480));

        // The aim keeps its share of the width: 450 of 700 becomes 900 of 1400. Keeping the 100
        // pixels from the centre would have given 800.
        Assert.Equal(new Vector2(900, 480), Assert.Single(rig.Shots).AimVec);
    }
}
