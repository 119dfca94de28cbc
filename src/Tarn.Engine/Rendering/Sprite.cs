using System.Numerics;

namespace Tarn.Engine;

/// <summary>A rectangle of a texture (pixels, origin at the texture's top left) drawn as an image.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, float x, float y, float width, float height, Vector2 pivot = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot == default ? new Vector2(0.5f, 0.5f) : pivot;
    }

    /// <summary>The whole texture as one sprite.</summary>
    public Sprite(Texture2D texture) : this(texture, 0, 0, texture.Width, texture.Height) { }

    public Texture2D Texture { get; }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>0..1 within the rectangle.</summary>
    public Vector2 Pivot { get; }
}
