using System.Numerics;

namespace Tarn.UI;

/// <summary>A rectangle shape, a touch area, and the host of a scene-object wrapper.</summary>
public class UiGraph : UiObject
{
    public UiGraphShape Shape { get; set; } = UiGraphShape.Rect;

    /// <summary>Fill colour (RGBA, 0 to 1).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public float LineSize { get; set; }

    public Vector4 LineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>The scene-object wrapper the graph shows, or null.</summary>
    public UiSceneObjectWrapper Wrapper { get; private set; }

    /// <summary>Shows <paramref name="wrapper"/> in the graph's rectangle; the graph owns it from now on (null removes it).</summary>
    public void SetWrapper(UiSceneObjectWrapper wrapper)
    {
        if (Wrapper == wrapper) return;
        Wrapper?.Dispose();
        Wrapper = wrapper;
    }

    internal override void SetProperty(UiProperty property, in TweenValue value)
    {
        if (property == UiProperty.Color) Color = value.Vec4;
        else base.SetProperty(property, value);
    }

    internal override void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha)
    {
        if (Shape == UiGraphShape.Rect)
        {
            ref var shape = ref list.Add(UiDrawKind.Graph);
            shape.Transform = toScreen;
            shape.Size = Size;
            shape.Color = Color with { W = Color.W * alpha };
            shape.Source = this;
        }
        if (Wrapper?.WrapTarget == null) return;
        ref var item = ref list.Add(UiDrawKind.SceneObject);
        item.Transform = toScreen;
        item.Size = Size;
        item.Color = new Vector4(1f, 1f, 1f, alpha);
        item.Source = this;
        item.Stencil = Wrapper.SupportStencil;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        SetWrapper(null);
        base.Dispose();
    }
}
