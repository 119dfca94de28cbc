using TarnCore;

namespace TarnGame;

/// <summary>
/// How the aim answers the hand, as the player set it: how fast the camera follows the aim point (a multiple
/// of <see cref="BattleConst.CamareSmoothFactor"/>), how far the aim point goes per pixel of drag, and whether
/// the point under the crosshair holds still while the scope zooms. <see cref="Unscaled"/> is the bare rule:
/// the slow follow, the one-to-one drag, and the zoom sliding an off-centre point away.
/// </summary>
public sealed class AimFeel
{
    // Chosen by play: the view settles within about 0.3 s of the drag stopping, and a drag across a distance
    // seen in the zoomed scope brings the crosshair about that distance over the scenery.
    public const float DefaultFollowRate = 20f;
    public const float DefaultDragFactor = 0.3f;

    public const float MinFollowRate = 1f;
    public const float MaxFollowRate = 40f;
    public const float MinDragFactor = 0.05f;
    public const float MaxDragFactor = 2f;

    private static readonly Func<AimFeel> s_make = static () => new AimFeel();

    private float _followRate = DefaultFollowRate;
    private float _dragFactor = DefaultDragFactor;

    /// <summary>The running world's feel, made on first use with the defaults.</summary>
    public static AimFeel GetInstance() => GameContext.Current.Get(s_make);

    /// <summary>The bare rule: follow rate 1, drag factor 1, no hold through the zoom.</summary>
    public static AimFeel Unscaled() => new() { FollowRate = 1f, DragFactor = 1f, HoldsAimThroughZoom = false };

    /// <summary>Multiplies the camera's follow rate; kept within 1 to 40.</summary>
    public float FollowRate
    {
        get => _followRate;
        set => _followRate = float.IsFinite(value) ? Math.Clamp(value, MinFollowRate, MaxFollowRate) : DefaultFollowRate;
    }

    /// <summary>Pixels the aim point moves per pixel of drag; kept within 0.05 to 2.</summary>
    public float DragFactor
    {
        get => _dragFactor;
        set => _dragFactor = float.IsFinite(value) ? Math.Clamp(value, MinDragFactor, MaxDragFactor) : DefaultDragFactor;
    }

    /// <summary>While the field of view narrows, the aim point moves with the scenery under it.</summary>
    public bool HoldsAimThroughZoom { get; set; } = true;
}
