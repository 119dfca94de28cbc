using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// One thing to draw. <see cref="Transform"/> maps the item's rectangle (0, 0)–<see cref="Size"/> to the
/// list's space: screen pixels with the origin at the top left, or a world panel's pixels.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Matrix3x2 Transform;
    public Vector2 Size;
    /// <summary>
    /// Image: tint; graph: fill colour; text and scene object: white with the alpha, to multiply into the
    /// runs' colours or the object. RGBA 0 to 1, the inherited alpha multiplied into W.
    /// </summary>
    public Vector4 Color;
    /// <summary>Image: the texture (its <see cref="UiTexture.Uv"/> gives the rectangle of the root).</summary>
    public UiTexture Texture;
    /// <summary>Image: the part that shows.</summary>
    public UiFill Fill;
    /// <summary>
    /// The object the item draws, whose own settings the backend reads: text, the text field (runs, alignment);
    /// graph, the graph (shape, outline); scene object, the graph whose wrapper's container is drawn.
    /// </summary>
    public UiObject Source;
    /// <summary>Scene object: clip it to the rectangle.</summary>
    public bool Stencil;
}
