namespace Tarn.Engine;

/// <summary>Imports a font: a TTF or OTF face file, or { "faces": [path,…] } naming faces imported before it.</summary>
internal static class FontImporter
{
    public static object Import(AssetImportContext ctx)
    {
        if (IsFaceFile(ctx.Path)) return new FontAsset(new[] { Face(ctx) });
        if (ctx.Bytes.Length == 0 || ctx.Bytes[0] != (byte)'{') return new FontAsset(new[] { ctx.Bytes });
        return ctx.ReadJson((json, root) =>
        {
            json.RequireObject(root, "(font)");
            json.RejectUnknownKeys(root, "", "faces");
            var facesJson = json.Required(root, "faces", "");
            json.RequireArray(facesJson, "faces");
            var faces = new List<Lazy<byte[]>>();
            var i = 0;
            foreach (var f in facesJson.EnumerateArray())
            {
                var at = $"faces[{i++}]";
                var path = json.AsString(f, at);
                var face = ctx.Resolve<FontAsset>(path) ?? throw json.Fail(at, $"font face \"{path}\" was not found");
                faces.AddRange(face.PendingFaces);
            }
            if (faces.Count == 0) throw json.Fail("faces", "a font needs at least one face");
            return new FontAsset(faces);
        });
    }

    /// <summary>
    /// A face file is read on a worker: the font is registered at start-up, its glyphs are drawn frames later. A world
    /// that draws no text reads it only if something asks for its bytes.
    /// </summary>
    private static Lazy<byte[]> Face(AssetImportContext ctx)
    {
        if (EngineWorld.Current?.Options.ReadsFontFacesAhead == false) return ctx.ReadWhenAsked();
        var reading = ctx.ReadInBackground();
        return new Lazy<byte[]>(() => reading.GetAwaiter().GetResult());
    }

    private static bool IsFaceFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
