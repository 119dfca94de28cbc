/*
 * Starts tweens from the object's current value, bound to it by a UiProperty that SetProperty
 * understands; Dispose kills them.
 */
using System.Numerics;

namespace Tarn.UI;

public partial class UiObject
{
    /// <summary>Moves the object to <paramref name="end"/> (engine time).</summary>
    public Tweener TweenMove(Vector2 end, float duration) => Tween.To(Position, end, duration).SetTarget(this, UiProperty.XY);

    public Tweener TweenScale(Vector2 end, float duration) => Tween.To(Scale, end, duration).SetTarget(this, UiProperty.Scale);

    /// <summary>
    /// The Alpha setter clamps to 0 to 1, so an end of 1.5 shows as 1.
    /// </summary>
    public Tweener TweenFade(float end, float duration) => Tween.To(Alpha, end, duration).SetTarget(this, UiProperty.Alpha);

    public Tweener TweenRotate(float end, float duration) => Tween.To(Rotation, end, duration).SetTarget(this, UiProperty.Rotation);
}
