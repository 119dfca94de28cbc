using System.Numerics;

namespace TarnGame;

public sealed partial class AimManager
{
    private const float Degrees = 180f / MathF.PI;
    // The limits of the aim point's offset that turn the camera, as fractions of the view (see CalcuCameraAngles).
    private const float YawLimit = 0.4f;
    private const float PitchLimit = 0.9f;

    /// <summary>
    /// The zoom narrows the view about its centre, so under a crosshair that stays put an off-centre point of the
    /// scenery slides outwards, tens of pixels over the ramp. The aim point goes with the scenery instead: it moves
    /// to where its direction (the camera's turn towards it plus its angle off the view's axis) lies at the new field.
    /// </summary>
    private void HoldAimThroughZoom()
    {
        var field = _camera.FieldOfView;
        if (field == _heldField) return;
        var size = ViewSize();
        var from = Focal(_heldField, size.Y);
        var to = Focal(field, size.Y);
        _heldField = field;
        if (from <= 0f || to <= 0f) return;
        var n = _aimVec / size - new Vector2(0.5f);
        n.X = SameDirection(n.X, BattleConst.CameraAngleX, YawLimit, size.X, from, to);
        n.Y = SameDirection(n.Y, BattleConst.CameraAngleY, PitchLimit, size.Y, from, to);
        _aimVec = (n + new Vector2(0.5f)) * size;
    }

    /// <summary>
    /// Every frame, after the layout: the indicator goes with a new window size at once (the physics step may be
    /// a frame away), and stays on the aim point.
    /// </summary>
    public void FollowView()
    {
        if (_aimTips == null) return;
        FollowViewSize();
        if (_isAiming) PlaceAimTips();
    }

    /// <summary>A new window size keeps the aim point at the same place of the view, and the rest at its centre.</summary>
    private void FollowViewSize()
    {
        var size = ViewSize();
        if (size == _heldSize) return;
        var old = _heldSize;
        _heldSize = size;
        if (old.X <= 0f || old.Y <= 0f || !_isAiming) _aimVec = ScreenCentre();
        else _aimVec = _aimVec / old * size;
        PlaceAimTips();
    }

    /// <summary>The offset (a fraction of the view) whose direction at <paramref name="to"/> is that of <paramref name="n"/> at <paramref name="from"/>.</summary>
    private static float SameDirection(float n, float anglePerView, float limit, float span, float from, float to)
    {
        var want = Direction(n, anglePerView, limit, span, from);
        var r = span / to;
        // The direction grows with the offset everywhere, so Newton's steps from the old offset close in at once.
        for (var i = 0; i < 3; i++)
        {
            var slope = (MathF.Abs(n) < limit ? anglePerView : 0f) + Degrees * r / (1f + n * n * r * r);
            n -= (Direction(n, anglePerView, limit, span, to) - want) / slope;
        }
        return n;
    }

    /// <summary>Degrees off the rest direction: the camera's turn for the offset plus the offset's angle off the axis.</summary>
    private static float Direction(float n, float anglePerView, float limit, float span, float focal) =>
        anglePerView * Math.Clamp(n, -limit, limit) + Degrees * MathF.Atan(n * span / focal);

    /// <summary>The view's focal length in pixels for a vertical field of view.</summary>
    private static float Focal(float field, float height) => height * 0.5f / MathF.Tan(field * 0.5f / Degrees);

    private Vector2 ViewSize() => new(_camera.PixelWidth, _camera.PixelHeight);
}
