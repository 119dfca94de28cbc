namespace Tarn.Engine;

/// <summary>A font: TrueType faces in fallback order (a glyph missing from the first is looked for in the next).</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(IReadOnlyList<byte[]> faces)
    {
        if (faces == null || faces.Count == 0) throw new ArgumentException("A font has at least one face.", nameof(faces));
        Faces = faces;
    }

    public IReadOnlyList<byte[]> Faces { get; }
}
