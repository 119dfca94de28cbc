/*
 * Turns a JSON atlas recipe into straight-alpha RGBA bytes, four per pixel, row by row from the
 * top. Render validates the size, then reads and paints one shape at a time onto a shared float
 * canvas, so later shapes cover earlier ones. Paint weighs each pixel by its distance to the
 * rounded box and by its place in the arc, and blends through Over. The canvas holds premultiplied
 * colour until ToBytes divides the alpha back out. Any recipe mistake found on the way is thrown
 * as a BuildError naming the file and the key.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarn.ContentBuilder;

/// <summary>
/// Paints an atlas recipe (".atlas.json") into RGBA pixels, so UI images are made here from text. Recipe:
/// { "size": [w, h], "shapes": [ { "rect": [x, y, w, h], "radius": px, "color": "#rrggbb[aa]" or "gradient": [from, to],
/// "horizontal": bool, "line": px, "lineColor": colour, "arc": [start, sweep], "fade": bool } ] }. A shape is a rounded
/// rectangle (the radius is capped at half the short side: a pill or a circle), filled and/or outlined inwards by
/// "line" pixels; "arc" keeps the sector from "start" degrees clockwise from the top over "sweep" degrees, and
/// "fade" ramps it in along the sweep. Shapes are painted in order with anti-aliased edges.
/// </summary>
public static class AtlasPainter
{
    /// <summary>
    /// Bounds the working memory: the canvas takes four floats per pixel, so 4096 × 4096 already
    /// needs 256 MiB.
    /// </summary>
    private const int MaxSide = 4096;

    /// <summary>
    /// Channels run from 0 to 1 and are not premultiplied; Over does the multiplying when it
    /// blends.
    /// </summary>
    private readonly record struct Rgba(float R, float G, float B, float A);

    private sealed class Shape
    {
        /// <summary>
        /// A sweep of 360 means no sector is cut, which ArcWeight uses as its shortcut.
        /// </summary>
        public float X, Y, W, H, Radius, Line, ArcStart, ArcSweep = 360f;
        public Rgba? Color, GradientEnd, LineColor;
        public bool Horizontal, Fade;
    }

    public static (int Width, int Height, byte[] Rgba) Render(string file, byte[] recipe)
    {
        using var doc = Parse(file, recipe);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new BuildError(file, "an atlas recipe must be a JSON object");
        RejectUnknown(file, root, "", "size", "shapes");
        var size = Floats(file, Required(file, root, "size", ""), "size", 2);
        var width = (int)size[0];
        var height = (int)size[1];
        // Comparing with the truncated values rejects fractions: 64.5 becomes 64, which differs
        // from 64.5.
        if (width != size[0] || height != size[1] || width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new BuildError(file, $"\"size\" must be two whole numbers from 1 to {MaxSide}");
        var shapesJson = Required(file, root, "shapes", "");
        if (shapesJson.ValueKind != JsonValueKind.Array) throw new BuildError(file, "\"shapes\" must be an array");
        // Premultiplied colour, so painting one shape over another is a plain "over".
        var canvas = new float[width * height * 4];
        var i = 0;
        foreach (var s in shapesJson.EnumerateArray()) Paint(canvas, width, height, ReadShape(file, s, $"shapes[{i++}]", width, height));
        return (width, height, ToBytes(canvas));
    }

    private static JsonDocument Parse(string file, byte[] recipe)
    {
        try
        {
            return JsonDocument.Parse(recipe, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "invalid JSON: " + e.Message);
        }
    }

    private static Shape ReadShape(string file, JsonElement e, string at, int width, int height)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BuildError(file, at + " must be an object");
        RejectUnknown(file, e, at + ".", "rect", "radius", "color", "gradient", "horizontal", "line", "lineColor", "arc", "fade");
        var rect = Floats(file, Required(file, e, "rect", at + "."), at + ".rect", 4);
        // Paint relies on this check: with the rectangle inside the atlas, its pixel indexes stay
        // within the canvas.
        if (rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
            throw new BuildError(file, $"{at}.rect [{string.Join(", ", rect)}] is not inside the {width}×{height} atlas");
        if (e.TryGetProperty("color", out _) && e.TryGetProperty("gradient", out _)) throw new BuildError(file, at + " has both \"color\" and \"gradient\"");
        var shape = new Shape { X = rect[0], Y = rect[1], W = rect[2], H = rect[3] };
        // Unknown keys were rejected above and "rect" is already read, so the switch needs no
        // default. A repeated key overwrites the earlier value.
        foreach (var p in e.EnumerateObject())
        {
            var key = at + "." + p.Name;
            switch (p.Name)
            {
                case "radius": shape.Radius = NonNegative(file, p.Value, key); break;
                case "line": shape.Line = NonNegative(file, p.Value, key); break;
                case "color": shape.Color = Colour(file, p.Value, key); break;
                case "lineColor": shape.LineColor = Colour(file, p.Value, key); break;
                case "horizontal": shape.Horizontal = Bool(file, p.Value, key); break;
                case "fade": shape.Fade = Bool(file, p.Value, key); break;
                case "gradient":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) throw new BuildError(file, key + " must be two colours");
                    // The start colour shares the Color field with plain fills, so Paint has one
                    // fill branch and GradientEnd alone tells it to interpolate.
                    shape.Color = Colour(file, p.Value[0], key + "[0]");
                    shape.GradientEnd = Colour(file, p.Value[1], key + "[1]");
                    break;
                case "arc":
                    var arc = Floats(file, p.Value, key, 2);
                    if (arc[1] <= 0 || arc[1] > 360) throw new BuildError(file, key + " sweep must be more than 0 and at most 360 degrees");
                    // The start may be negative or above 360, since ArcWeight wraps the
                    // difference.
                    shape.ArcStart = arc[0];
                    shape.ArcSweep = arc[1];
                    break;
            }
        }
        // Checked after the loop because the keys can come in any order.
        if (shape.Color == null && (shape.LineColor == null || shape.Line <= 0))
            throw new BuildError(file, at + " paints nothing: give \"color\" or \"gradient\", or \"line\" with \"lineColor\"");
        // Without the cap the corner circles would overlap and the distance formula would fail. A
        // 40 × 20 shape with radius 50 gets radius 10, a pill.
        shape.Radius = Math.Min(shape.Radius, Math.Min(shape.W, shape.H) / 2f);
        return shape;
    }

    private static void Paint(float[] canvas, int width, int height, Shape s)
    {
        var hx = s.W / 2f;
        var hy = s.H / 2f;
        var cx = s.X + hx;
        var cy = s.Y + hy;
        // Rounding outwards takes in pixels the rectangle covers only partly: x 1.5 with width 2
        // visits columns 1, 2 and 3.
        var x0 = (int)MathF.Floor(s.X);
        var y0 = (int)MathF.Floor(s.Y);
        var x1 = Math.Min(width, (int)MathF.Ceiling(s.X + s.W));
        var y1 = Math.Min(height, (int)MathF.Ceiling(s.Y + s.H));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                // Samples at the pixel's centre, measured from the shape's centre, which is the
                // origin the distance and angle functions expect.
                var lx = px + 0.5f - cx;
                var ly = py + 0.5f - cy;
                var arc = ArcWeight(s, lx, ly);
                if (arc <= 0f) continue;
                var d = RoundBoxDistance(lx, ly, hx, hy, s.Radius);
                var inside = Coverage(d);
                if (inside <= 0f) continue;
                var index = (py * width + px) * 4;
                if (s.Color is { } from)
                {
                    // Position along the gradient, 0 at the left or top edge. With a fractional
                    // rectangle a pixel centre can fall just outside, such as 1.5 for an edge at
                    // 1.6, hence the clamp below.
                    var t = s.Horizontal ? (px + 0.5f - s.X) / s.W : (py + 0.5f - s.Y) / s.H;
                    var c = s.GradientEnd is { } to ? Lerp(from, to, Math.Clamp(t, 0f, 1f)) : from;
                    Over(canvas, index, c, inside * arc);
                }
                if (s.LineColor is { } line && s.Line > 0f)
                {
                    var ring = inside - Coverage(d + s.Line);
                    if (ring > 0f) Over(canvas, index, line, ring * arc);
                }
            }
        }
    }

    /// <summary>Signed distance to a rounded box centred at the origin: negative inside.</summary>
    private static float RoundBoxDistance(float x, float y, float hx, float hy, float r)
    {
        // Folds the point into one quadrant and measures from the inner box left after taking off
        // the radius. For half sizes 10 and radius 4, the point (10, 0) gives qx 4 and qy -6, so 4
        // + 0 - 4 = 0, on the edge. The corner (10, 10) gives about 5.66 - 4 = 1.66, outside the
        // rounding.
        var qx = MathF.Abs(x) - hx + r;
        var qy = MathF.Abs(y) - hy + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    // About one pixel of soft edge.
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float ArcWeight(Shape s, float x, float y)
    {
        // A full circle with fade still needs the angle, so only the unfaded one returns early.
        if (s.ArcSweep >= 360f && !s.Fade) return 1f;
        // Clockwise from the top, with y pointing down.
        var angle = MathF.Atan2(x, -y) * (180f / MathF.PI);
        // C#'s % keeps the sign of the left operand, so adding 360 and taking it again brings the
        // result into 0 to 360. Angle 10 with start 350 gives -340, then 20.
        var along = ((angle - s.ArcStart) % 360f + 360f) % 360f;
        if (along > s.ArcSweep) return 0f;
        return s.Fade ? along / s.ArcSweep : 1f;
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void Over(float[] canvas, int i, Rgba c, float coverage)
    {
        // Half covering an empty pixel with opaque red stores (0.5, 0, 0, 0.5); ToBytes later
        // divides by the alpha and gets full red at half alpha.
        var a = c.A * coverage;
        var keep = 1f - a;
        canvas[i] = c.R * a + canvas[i] * keep;
        canvas[i + 1] = c.G * a + canvas[i + 1] * keep;
        canvas[i + 2] = c.B * a + canvas[i + 2] * keep;
        canvas[i + 3] = a + canvas[i + 3] * keep;
    }

    private static byte[] ToBytes(float[] canvas)
    {
        var bytes = new byte[canvas.Length];
        for (var i = 0; i < canvas.Length; i += 4)
        {
            var a = canvas[i + 3];
            // Skips the division by zero; an unpainted pixel keeps the array's zero bytes.
            if (a <= 0f) continue;
            bytes[i] = ToByte(canvas[i] / a);
            bytes[i + 1] = ToByte(canvas[i + 1] / a);
            bytes[i + 2] = ToByte(canvas[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>
    /// The clamp absorbs small float drift from the division, which could otherwise push a channel
    /// past 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static JsonElement Required(string file, JsonElement e, string name, string at) =>
        e.TryGetProperty(name, out var v) ? v : throw new BuildError(file, $"\"{at}{name}\" is missing");

    private static void RejectUnknown(string file, JsonElement e, string at, params string[] known)
    {
        // A misspelled key fails the build instead of being ignored. Names are compared
        // case-sensitively.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw new BuildError(file, $"unknown key \"{at}{p.Name}\" (known: {string.Join(", ", known)})");
    }

    private static float[] Floats(string file, JsonElement e, string at, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new BuildError(file, $"{at} must be an array of {count} numbers");
        return e.EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }

    private static float NonNegative(string file, JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.GetSingle() >= 0 ? e.GetSingle() : throw new BuildError(file, at + " must be a number of at least 0");

    private static bool Bool(string file, JsonElement e, string at) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new BuildError(file, at + " must be true or false");

    private static Rgba Colour(string file, JsonElement e, string at)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // AllowHexSpecifier on its own permits no sign or surrounding spaces, so after '#' only
        // hex digits pass.
        if (text is not { Length: 7 or 9 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new BuildError(file, at + " must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
        // Six digits get an opaque alpha appended, so both forms unpack alike: "#ff8000" becomes
        // 0xFF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Rgba((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
