namespace Tarn.Engine;

/// <summary>A font: TrueType faces in fallback order (a glyph missing from the first is looked for in the next).</summary>
public sealed class FontAsset : Asset
{
    private readonly Lazy<byte[]>[] _pending;
    private byte[][]? _faces;

    public FontAsset(IReadOnlyList<byte[]> faces)
    {
        if (faces == null || faces.Count == 0) throw new ArgumentException("A font has at least one face.", nameof(faces));
        _faces = faces.ToArray();
        _pending = Array.ConvertAll(_faces, face => new Lazy<byte[]>(face));
    }

    /// <summary>
    /// A font whose faces are still being read, or are read when first asked for (a face file is megabytes, and only
    /// drawing needs it).
    /// </summary>
    public FontAsset(IReadOnlyList<Lazy<byte[]>> faces)
    {
        if (faces == null || faces.Count == 0) throw new ArgumentException("A font has at least one face.", nameof(faces));
        _pending = faces.ToArray();
    }

    /// <summary>The faces' TrueType bytes; waits for faces still being read.</summary>
    public IReadOnlyList<byte[]> Faces => _faces ??= Array.ConvertAll(_pending, face => face.Value);

    /// <summary>The faces as they are read, for a font made of other fonts' faces without reading them.</summary>
    public IReadOnlyList<Lazy<byte[]>> PendingFaces => _pending;
}
