using System.Numerics;
using TarnCore;

namespace TarnGame;

/// <summary>
/// How the aim answers the hand, as the player set it: how fast the camera follows the aim point (a multiple
/// of <see cref="BattleConst.CamareSmoothFactor"/>), how far the aim point goes per pixel of drag, and whether
/// the point under the crosshair holds still while the scope zooms. <see cref="Unscaled"/> is the bare rule:
/// the slow follow, the one-to-one drag, and the zoom sliding an off-centre point away.
/// The camera turns with the aim point (60° across the view's width, 30° over its height), so under the bare rule
/// a pixel of drag carries the crosshair over the scenery by 2.6 to 3.6 pixels across a portrait view and 1.5 to
/// 1.7 up and down. Matched to the view, the drag is scaled per axis so that the crosshair, once the camera has
/// followed, has moved over the scenery as far as the finger moved, at the zoom of the moment.
/// </summary>
public sealed class AimFeel
{
    // Chosen by play: the view settles within about 0.3 s of the drag stopping, and a drag across a distance
    // seen in the scope brings the crosshair that distance over the scenery.
    public const float DefaultFollowRate = 20f;
    public const float DefaultDragFactor = 1f;

    public const float MinFollowRate = 1f;
    public const float MaxFollowRate = 40f;
    public const float MinDragFactor = 0.05f;
    public const float MaxDragFactor = 2f;

    private const float Radians = MathF.PI / 180f;

    private static readonly Func<AimFeel> s_make = static () => new AimFeel();

    private float _followRate = DefaultFollowRate;
    private float _dragFactor = DefaultDragFactor;

    /// <summary>The running world's feel, made on first use with the defaults.</summary>
    public static AimFeel GetInstance() => GameContext.Current.Get(s_make);

    /// <summary>The bare rule: follow rate 1, drag factor 1, no hold through the zoom.</summary>
    public static AimFeel Unscaled() => new() { FollowRate = 1f, DragFactor = 1f, MatchesView = false, HoldsAimThroughZoom = false };

    /// <summary>Multiplies the camera's follow rate; kept within 1 to 40.</summary>
    public float FollowRate
    {
        get => _followRate;
        set => _followRate = float.IsFinite(value) ? Math.Clamp(value, MinFollowRate, MaxFollowRate) : DefaultFollowRate;
    }

    /// <summary>The player's drag sensitivity, kept within 0.05 to 2: matched to the view 1 is as far as the finger went, else pixels of aim point per pixel of drag.</summary>
    public float DragFactor
    {
        get => _dragFactor;
        set => _dragFactor = float.IsFinite(value) ? Math.Clamp(value, MinDragFactor, MaxDragFactor) : DefaultDragFactor;
    }

    /// <summary>The drag is scaled per axis to what the view shows (see the type's summary).</summary>
    public bool MatchesView { get; set; } = true;

    /// <summary>While the field of view narrows, the aim point moves with the scenery under it.</summary>
    public bool HoldsAimThroughZoom { get; set; } = true;

    /// <summary>
    /// Pixels the aim point moves per pixel of drag, across and up, in a view of <paramref name="viewSize"/> pixels at a
    /// vertical <paramref name="fieldOfView"/>, with the camera pitched down by <paramref name="pitch"/> degrees.
    /// </summary>
    public Vector2 DragScale(Vector2 viewSize, float fieldOfView, float pitch) =>
        MatchesView ? Matched(viewSize, fieldOfView, pitch) * _dragFactor : new Vector2(_dragFactor);

    /// <summary>Pixels the crosshair moves over the scenery per pixel of drag once the camera has followed, across and up.</summary>
    public Vector2 SceneryScale(Vector2 viewSize, float fieldOfView, float pitch) =>
        MatchesView ? new Vector2(_dragFactor) : new Vector2(_dragFactor) / Matched(viewSize, fieldOfView, pitch);

    // The aim point's share of a drag that carries the crosshair over the scenery as far as the finger went.
    private static Vector2 Matched(Vector2 viewSize, float fieldOfView, float pitch)
    {
        if (viewSize.X <= 0f || viewSize.Y <= 0f) return Vector2.One;
        var focal = viewSize.Y * 0.5f / MathF.Tan(fieldOfView * 0.5f * Radians);
        // A pixel of aim point turns the camera by angle-per-view / view pixels, which the lens shows as focal × that
        // many pixels; a pitched camera's turn about the vertical sweeps the view across by the pitch's cosine of it.
        var across = 1f / (1f + focal * MathF.Cos(pitch * Radians) * BattleConst.CameraAngleX * Radians / viewSize.X);
        var up = 1f / (1f + focal * BattleConst.CameraAngleY * Radians / viewSize.Y);
        return new Vector2(across, up);
    }
}
