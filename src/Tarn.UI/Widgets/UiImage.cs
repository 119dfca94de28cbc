using System.Numerics;

namespace Tarn.UI;

/// <summary>A texture (usually an atlas sprite) with a tint and a fill that can show only part of it.</summary>
public class UiImage : UiObject
{
    private float _fillAmount = 1f;

    public UiTexture Texture { get; set; }

    /// <summary>Tint (RGBA, 0 to 1).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public UiFillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts: for horizontal 0 left, 1 right; vertical 0 top, 1 bottom; radial the corner or edge 0 to 3 clockwise from the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>The fraction shown, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public UiFill Fill => new(FillMethod, FillOrigin, FillClockwise, _fillAmount);

    /// <summary>Runs the fill amount to <paramref name="end"/> (engine time).</summary>
    public Tweener TweenFill(float end, float duration) =>
        Tween.To(_fillAmount, end, duration).SetTarget(this, UiProperty.FillAmount);

    internal override void SetProperty(UiProperty property, in TweenValue value)
    {
        switch (property)
        {
            case UiProperty.Color: Color = value.Vec4; break;
            case UiProperty.FillAmount: FillAmount = value.X; break;
            default: base.SetProperty(property, value); break;
        }
    }

    internal override void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha)
    {
        if (Texture == null || Texture.IsDisposed) return;
        if (FillMethod != UiFillMethod.None && _fillAmount <= 0f) return;
        ref var item = ref list.Add(UiDrawKind.Image);
        item.Transform = toScreen;
        item.Size = Size;
        item.Color = Color with { W = Color.W * alpha };
        item.Texture = Texture;
        item.Fill = Fill;
    }
}
