/*
 * Draws image items as textured rectangles, whole or cut down to a filled fraction. DrawImage gets
 * the GPU texture from Resolve, then emits one quad, or hands a radial fill to DrawRadial, which
 * builds a fan from RadialGeometry's angles and EdgePoint's border points. Geometry stays in the
 * item's local space until its transform is applied, and texture coordinates follow the local
 * position, so a partial fill uncovers the image instead of squeezing it. Textures uploaded from
 * pixels are noted in _uploaded, which SweepTextures reads to release them.
 */
using System.Numerics;
using Raylib_cs;
using Tarn.Engine.Raylib;

namespace Tarn.UI.Raylib;

public sealed partial class UiPass
{
    /// <summary>
    /// Segments in a full turn; smaller sweeps use a proportional share.
    /// </summary>
    private const int RadialSegments = 48;

    private void DrawImage(in UiDrawItem item, UiCanvas canvas, RaylibDevice device)
    {
        var texture = item.Texture;
        if (texture == null || texture.IsDisposed) return;
        var gpu = Resolve(texture, device);
        // Resolve returns a default texture, with id 0, when there are no pixels to upload.
        if (gpu.Id == 0) return;
        var fill = item.Fill;
        // An empty fill shows nothing, but Amount has no meaning without a fill method, so a plain
        // image is drawn even at 0.
        if (fill.Amount <= 0f && fill.Method != UiFillMethod.None) return;
        Rlgl.SetTexture(gpu.Id);
        var uv = texture.Uv;
        var size = item.Size;
        var t = item.Transform;
        var amount = Math.Clamp(fill.Amount, 0f, 1f);
        switch (fill.Method)
        {
            case UiFillMethod.Horizontal:
                {
                    Rlgl.Begin(DrawMode.Quads);
                    Color(item.Color);
                    var w = size.X * amount;
                    // Origin 1 anchors the fill to the right edge. With a width of 200 and an
                    // amount of 0.25, w is 50 and x is 150, and the quad takes the last quarter of
                    // the texture.
                    var x = fill.Origin == 1 ? size.X - w : 0f;
                    Quad(canvas, t, new Vector2(x, 0), new Vector2(w, size.Y), SubUv(uv, x / size.X, 0, (x + w) / size.X, 1));
                    Rlgl.End();
                    break;
                }
            case UiFillMethod.Vertical:
                {
                    Rlgl.Begin(DrawMode.Quads);
                    Color(item.Color);
                    var h = size.Y * amount;
                    // Origin 0 fills from the bottom, 1 from the top.
                    var y = fill.Origin == 1 ? 0f : size.Y - h;
                    Quad(canvas, t, new Vector2(0, y), new Vector2(size.X, h), SubUv(uv, 0, y / size.Y, 1, (y + h) / size.Y));
                    Rlgl.End();
                    break;
                }
            case UiFillMethod.Radial90:
            case UiFillMethod.Radial180:
            case UiFillMethod.Radial360:
                DrawRadial(in item, canvas, uv, amount);
                break;
            default:
                Rlgl.Begin(DrawMode.Quads);
                Color(item.Color);
                Quad(canvas, t, Vector2.Zero, size, uv);
                Rlgl.End();
                break;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A fan from the fill's centre (a corner, an edge's middle or the centre) sweeping the filled part of
    /// the circle, each ray cut where it leaves the rectangle.
    /// </summary>
    private static void DrawRadial(in UiDrawItem item, UiCanvas canvas, Vector4 uv, float amount)
    {
        var size = item.Size;
        var (center, start, span) = RadialGeometry(item.Fill.Method, item.Fill.Origin, size);
        var sweep = span * amount * (item.Fill.Clockwise ? 1f : -1f);
        // A full quarter turn gets about 12 steps and a half turn about 24. At least two are used,
        // however small the sweep.
        var steps = Math.Max(2, (int)MathF.Ceiling(RadialSegments * MathF.Abs(sweep) / (2 * MathF.PI)));
        // Quads with a repeated corner: the batch keeps one drawing mode, so textures stay bound.
        Rlgl.Begin(DrawMode.Quads);
        Color(item.Color);
        var prev = EdgePoint(center, start, size);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(center, start + sweep * i / steps, size);
            // Counter-clockwise on screen for raylib's winding (y grows downwards).
            Vertex(canvas, item.Transform, center, size, uv);
            // The two border points swap with the sign of the sweep, which keeps the winding the
            // same in both directions. The fourth vertex repeats the third, so the quad collapses
            // to a triangle.
            Vertex(canvas, item.Transform, sweep > 0 ? next : prev, size, uv);
            Vertex(canvas, item.Transform, sweep > 0 ? prev : next, size, uv);
            Vertex(canvas, item.Transform, sweep > 0 ? prev : next, size, uv);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>Centre, start angle (radians, 0 = +x, growing clockwise on screen) and full span of each radial fill.</summary>
    private static (Vector2 center, float start, float span) RadialGeometry(UiFillMethod method, int origin, Vector2 s)
    {
        const float Pi = MathF.PI;
        // Origins without an arm of their own fall to the last one, which is origin 0. For
        // example, Radial90 from the bottom-left starts at -Pi/2, straight up, and a clockwise
        // quarter turn ends at 0, along the bottom edge.
        return method switch
        {
            // Origins: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
            UiFillMethod.Radial90 => origin switch
            {
                1 => (new Vector2(0, 0), 0f, Pi / 2),
                2 => (new Vector2(s.X, 0), Pi / 2, Pi / 2),
                3 => (new Vector2(s.X, s.Y), Pi, Pi / 2),
                _ => (new Vector2(0, s.Y), -Pi / 2, Pi / 2),
            },
            // Origins: 0 bottom, 1 left, 2 top, 3 right.
            UiFillMethod.Radial180 => origin switch
            {
                1 => (new Vector2(0, s.Y / 2), -Pi / 2, Pi),
                2 => (new Vector2(s.X / 2, 0), 0f, Pi),
                3 => (new Vector2(s.X, s.Y / 2), Pi / 2, Pi),
                _ => (new Vector2(s.X / 2, s.Y), Pi, Pi),
            },
            // Origins: 0 bottom, 1 right, 2 top, 3 left.
            _ => origin switch
            {
                1 => (s / 2, 0f, 2 * Pi),
                2 => (s / 2, -Pi / 2, 2 * Pi),
                3 => (s / 2, Pi, 2 * Pi),
                _ => (s / 2, Pi / 2, 2 * Pi),
            },
        };
    }

    /// <summary>
    /// Casts a ray from c and stops at the nearest side it heads for. In a 100 by 50 rectangle, a
    /// ray at angle 0 from (50, 25) travels 50 and ends at (100, 25).
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float angle, Vector2 size)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        // Components near zero are left out, since dividing by them would give huge distances. The
        // direction has unit length, so at least one of the four tests applies.
        if (d.X > 1e-6f) t = MathF.Min(t, (size.X - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (size.Y - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        // The lower bound of 0 keeps the point from landing behind c.
        return c + d * Math.Max(0f, t);
    }

    /// <summary>
    /// Here uv is the rectangle for the whole item, and p picks its share of it: a p halfway across
    /// the size gets the middle u. The transform touches the position only.
    /// </summary>
    private static void Vertex(UiCanvas canvas, System.Numerics.Matrix3x2 t, Vector2 p, Vector2 size, Vector4 uv)
    {
        var u = uv.X + (uv.Z - uv.X) * (p.X / size.X);
        var v = uv.Y + (uv.W - uv.Y) * (p.Y / size.Y);
        canvas.Vertex(Vector2.Transform(p, t), new Vector2(u, v));
    }

    /// <summary>
    /// The four fractions are measured within uv, not within the whole texture. If uv runs from 0.5
    /// to 1 across, l = 0.75 gives 0.875.
    /// </summary>
    private static Vector4 SubUv(Vector4 uv, float l, float top, float r, float b) => new(
        uv.X + (uv.Z - uv.X) * l, uv.Y + (uv.W - uv.Y) * top,
        uv.X + (uv.Z - uv.X) * r, uv.Y + (uv.W - uv.Y) * b);

    /// <summary>
    /// Textures that wrap an engine texture or sprite are looked up by that object and stay out of
    /// _uploaded, so the sweep does not release them. Only the root is resolved here; the caller
    /// keeps using the Uv of the texture it was given.
    /// </summary>
    private Raylib_cs.Texture2D Resolve(UiTexture texture, RaylibDevice device)
    {
        var root = texture.Root;
        switch (root.Native)
        {
            case Engine.Texture2D engineTexture:
                return device.Texture(engineTexture);
            case Engine.Sprite sprite:
                return device.Texture(sprite.Texture);
        }
        if (root.Pixels == null) return default;
        // This runs on every draw of the texture; the set ignores repeats.
        _uploaded.Add(root);
        return device.Texture(root, root.Width, root.Height, root.Pixels);
    }
}
