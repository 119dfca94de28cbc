/*
 * Breaks a text field's runs into lines and draws their glyphs. Each Draw call has Layout refill
 * _pieces and _lines, then places the lines by the field's alignment and passes every piece to
 * DrawPiece. A line is a range of pieces, and a piece is a range of characters in one run, so both
 * lists hold only for the runs last laid out. Glyphs are fetched at font size times scale and
 * their measures divided by scale, which keeps layout in local units. Faces caches one FontFaces
 * per font asset until ReleaseUnloaded drops it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarn.Engine;
using Tarn.Engine.Raylib;

namespace Tarn.UI.Raylib;

/// <summary>
/// Lays a text field's runs out in its rectangle — line breaks, wrapping at spaces (or anywhere in CJK
/// text), alignment — and draws the glyphs at the screen's pixel size so text stays sharp when scaled.
/// </summary>
internal sealed class UiTextLayout
{
    private const float LineSpacing = 1.25f;
    // Panels in the world are drawn from glyphs at twice their pixel size.
    private const float WorldOversample = 2f;

    /// <summary>Part of one run on one line: characters <see cref="Start"/> … of run <see cref="Run"/>.</summary>
    private readonly record struct Piece(int Run, int Start, int Length, float Width);

    /// <summary>Pieces <see cref="First"/> … of one line.</summary>
    private readonly record struct Line(int First, int Count, float Width, float Height);

    private readonly List<Piece> _pieces = new();
    private readonly List<Line> _lines = new();
    /// <summary>
    /// Keyed by the asset itself, so different names that lead to one asset share its faces.
    /// </summary>
    private readonly Dictionary<FontAsset, FontFaces> _faces = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Names already warned about, so a missing font is logged once and not on every draw.
    /// </summary>
    private readonly HashSet<string> _missingFonts = new();

    public void Draw(in UiDrawItem item, UiCanvas canvas, RaylibDevice device)
    {
        var field = item.Source as UiTextField;
        if (field == null) return;
        var runs = field.Runs;
        if (runs.Count == 0) return;
        var t = item.Transform;
        // The length of the transformed x axis is the item's horizontal scale on screen. At 1.5, a
        // size 20 run uses size 30 glyphs, and an advance of 15 counts as 10 local units. The
        // floor keeps later divisions by scale finite.
        var scale = canvas.IsWorld ? WorldOversample : MathF.Max(1e-3f, new Vector2(t.M11, t.M12).Length());
        Layout(runs, item.Size.X, scale, device);

        var total = 0f;
        foreach (var line in _lines) total += line.Height;
        // Text taller than the field gives a negative y for Middle and Bottom, so it spills over
        // the top edge.
        var y = field.VerticalAlign switch
        {
            UiVerticalAlign.Middle => (item.Size.Y - total) / 2,
            UiVerticalAlign.Bottom => item.Size.Y - total,
            _ => 0f,
        };
        foreach (var line in _lines)
        {
            var x = field.Align switch
            {
                UiAlign.Center => (item.Size.X - line.Width) / 2,
                UiAlign.Right => item.Size.X - line.Width,
                _ => 0f,
            };
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                var piece = _pieces[i];
                var run = runs[piece.Run];
                var faces = Faces(run.Font.Length > 0 ? run.Font : field.EffectiveFont);
                // The piece is left out and x stays where it is.
                if (faces == null) continue;
                // Only the item's alpha affects text; red, green and blue come from the run.
                var color = run.Color * new Vector4(1, 1, 1, item.Color.W);
                // Runs of one line share a baseline: smaller runs sit lower by the size difference.
                var top = y + (line.Height / LineSpacing - run.FontSize) * 0.8f;
                // With sizes 30 and 20 on one line, Height is 37.5, which divided by LineSpacing
                // gives back 30, so the smaller run starts 8 lower; both baselines then lie 24
                // below y. The returned pen position is where the next piece starts.
                x = DrawPiece(run.Text.AsSpan(piece.Start, piece.Length), faces, run.FontSize, scale, new Vector2(x, top), color, t, canvas, device);
            }
            y += line.Height;
        }
    }

    private static float DrawPiece(ReadOnlySpan<char> text, FontFaces faces, float size, float scale, Vector2 pen, Vector4 color, Matrix3x2 t, UiCanvas canvas, RaylibDevice device)
    {
        // Zero means no batch has been begun yet.
        uint bound = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = device.Glyphs.GetGlyph(faces, rune.Value, size * scale);
            if (!Rune.IsWhiteSpace(rune) && g.Width > 0)
            {
                // Glyphs can sit in different atlas textures. The open batch is ended before
                // another texture is set, and glyphs that share a texture stay in one batch.
                if (g.Texture != bound)
                {
                    if (bound != 0) Rlgl.End();
                    Rlgl.SetTexture(g.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    UiPass.Color(color);
                    bound = g.Texture;
                }
                // Dividing by scale returns the glyph to local units; the transform then enlarges
                // it again to the pixel size it was made at.
                UiPass.Quad(canvas, t, pen + new Vector2(g.OffsetX, g.OffsetY) / scale, new Vector2(g.Width, g.Height) / scale, g.Uv);
            }
            // Spaces and empty glyphs draw nothing but still move the pen.
            pen.X += g.Advance / scale;
        }
        if (bound != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        return pen.X;
    }

    /// <summary>
    /// While a line is open, lineWidth holds the width of earlier runs on it, width that of the
    /// current run since start, and lineFirst the index of its first piece. A line can span several
    /// runs, so these three outlive the line breaks, but break points are looked for only within
    /// the current run.
    /// </summary>
    private void Layout(IReadOnlyList<UiTextRun> runs, float maxWidth, float scale, RaylibDevice device)
    {
        _pieces.Clear();
        _lines.Clear();
        var lineFirst = 0;
        var lineWidth = 0f;
        var lineHeight = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var faces = Faces(run.Font.Length > 0 ? run.Font : UiConfig.DefaultFont);
            var text = run.Text ?? "";
            if (faces != null) device.Glyphs.Require(faces, text, run.FontSize * scale);
            lineHeight = MathF.Max(lineHeight, run.FontSize * LineSpacing);
            var start = 0;
            var width = 0f;
            var lastSpace = -1;
            var widthBeforeSpace = 0f;
            for (var i = 0; i < text.Length;)
            {
                var rune = Rune.GetRuneAt(text, i);
                // Two for characters stored as a surrogate pair, so a break cannot fall inside
                // one.
                var len = rune.Utf16SequenceLength;
                if (rune.Value == '\n')
                {
                    // The newline itself is left out. The piece may be empty, but it still gives a
                    // blank line its entry and height.
                    _pieces.Add(new Piece(r, start, i - start, width));
                    EndLine(ref lineFirst, ref lineWidth, ref lineHeight, width, run.FontSize);
                    i += len;
                    start = i;
                    width = 0f;
                    lastSpace = -1;
                    continue;
                }
                var advance = faces == null ? 0f : device.Glyphs.GetGlyph(faces, rune.Value, run.FontSize * scale).Advance / scale;
                // A maxWidth of 0 or less turns wrapping off. A line must already have some width
                // before it can break; otherwise a character wider than the field would break
                // forever without i moving on. A space may hang over the edge and never causes a
                // break.
                if (maxWidth > 0 && lineWidth + width + advance > maxWidth && (width > 0 || lineWidth > 0) && rune.Value != ' ')
                {
                    if (lastSpace >= start)
                    {
                        // Break at the last space; what followed it moves to the next line.
                        _pieces.Add(new Piece(r, start, lastSpace - start, widthBeforeSpace));
                        // With characters 10 wide and a maxWidth of 40, "ab cd" overflows at d:
                        // the first line is "ab" with width 20, and width becomes 40 - (20 + 10) =
                        // 10 for the c already measured.
                        EndLine(ref lineFirst, ref lineWidth, ref lineHeight, widthBeforeSpace, run.FontSize);
                        width -= widthBeforeSpace + SpaceWidth(faces, run.FontSize, scale, device);
                        start = lastSpace + 1;
                    }
                    else
                    {
                        // No space (CJK text, or one long word): break before this character.
                        _pieces.Add(new Piece(r, start, i - start, width));
                        EndLine(ref lineFirst, ref lineWidth, ref lineHeight, width, run.FontSize);
                        width = 0f;
                        start = i;
                    }
                    lastSpace = -1;
                    // The index has not moved, so the same character is tested again on the new
                    // line.
                    continue;
                }
                if (rune.Value == ' ')
                {
                    lastSpace = i;
                    // Kept so that a break here leaves the space out of the line's width, which
                    // would otherwise shift centred and right-aligned text.
                    widthBeforeSpace = width;
                }
                width += advance;
                i += len;
            }
            if (text.Length > start) _pieces.Add(new Piece(r, start, text.Length - start, width));
            // The line stays open, so the next run continues after this width.
            lineWidth += width;
        }
        // Closes the last line, which no break has ended. Text that ends in a newline has no
        // pieces left here and gets no extra line.
        if (_pieces.Count > lineFirst) _lines.Add(new Line(lineFirst, _pieces.Count - lineFirst, lineWidth, lineHeight));
    }

    /// <summary>
    /// The last piece must already be in _pieces, because the count is taken from there. The next
    /// line starts with the height of the current run, whose remaining text goes onto it.
    /// </summary>
    private void EndLine(ref int first, ref float lineWidth, ref float lineHeight, float lastPieceWidth, float fontSize)
    {
        _lines.Add(new Line(first, _pieces.Count - first, lineWidth + lastPieceWidth, MathF.Max(lineHeight, fontSize * LineSpacing)));
        first = _pieces.Count;
        lineWidth = 0f;
        lineHeight = fontSize * LineSpacing;
    }

    private static float SpaceWidth(FontFaces faces, float size, float scale, RaylibDevice device) =>
        faces == null ? 0f : device.Glyphs.GetGlyph(faces, ' ', size * scale).Advance / scale;

    /// <summary>Lets go of fonts whose assets were unloaded, with their glyph atlases.</summary>
    public void ReleaseUnloaded(RaylibDevice device)
    {
        // Walks a copy, since entries are removed on the way.
        foreach (var (asset, faces) in _faces.ToArray())
        {
            if (!asset.IsDestroyed) continue;
            device.Glyphs.Release(faces);
            _faces.Remove(asset);
        }
    }

    /// <summary>
    /// Returns null for an empty name and for a font that is missing or destroyed, and callers must
    /// allow for that. The destroyed check comes before the cache lookup because an entry can
    /// outlive its asset until the next sweep.
    /// </summary>
    private FontFaces Faces(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (UiFontManager.GetFont(name)?.Native is not FontAsset { IsDestroyed: false } asset)
        {
            if (_missingFonts.Add(name)) EngineDebug.LogWarning($"UI font '{name}' has no faces to draw with; its text is not shown.");
            return null;
        }
        if (_faces.TryGetValue(asset, out var faces)) return faces;
        // The first face is required; the second is passed as null when the asset has only one.
        faces = new FontFaces(name, asset.Faces[0], asset.Faces.Count > 1 ? asset.Faces[1] : null);
        _faces[asset] = faces;
        return faces;
    }
}
