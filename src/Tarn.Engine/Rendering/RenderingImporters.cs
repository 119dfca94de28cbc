/*
 * Turns asset files into engine objects, with one import function registered per asset kind when
 * the assembly loads. Textures start from raw bytes and finish decoding on a worker, while
 * sprites, meshes and materials are read from JSON inside ReadJson callbacks. Each JSON import
 * first requires an object and rejects keys it does not know, then reads fields and throws through
 * json.Fail with the name of the bad one. Sprites and materials look up their texture through the
 * import context, and numeric mesh attributes pass through Flat, which checks their count before
 * they are grouped into vectors or colours.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Numerics;
using System.Text.Json;
using StbImageSharp;

namespace Tarn.Engine;

/// <summary>
/// Imports the drawing assets. Data files use these shapes:
/// mesh { "primitive": "Cube" } or { "vertices": [x,y,z,…], "normals": […], "uv": [u,v,…], "colors": [r,g,b,a,…], "triangles": [i,…] };
/// material { "color": [r,g,b,a], "texture": path, "transparent": bool, "renderQueue": n };
/// sprite { "texture": path, "rect": [x,y,w,h], "pivot": [x,y] }.
/// </summary>
internal static class RenderingImporters
{
    // Every way into the engine (a world, the content builder, a test) finds the kinds registered as the assembly loads.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds.")]
    internal static void Register()
    {
        AssetImporters.Register(AssetKind.Texture, ImportTexture);
        AssetImporters.Register(AssetKind.Sprite, ImportSprite);
        AssetImporters.Register(AssetKind.Mesh, ImportMesh);
        AssetImporters.Register(AssetKind.Material, ImportMaterial);
    }

    // The size comes from the PNG header at once; the pixels are decoded on a worker, as only drawing needs them.
    private static object ImportTexture(AssetImportContext ctx)
    {
        // The worker reads this same array after the method has returned, so nothing may change
        // the bytes while decoding runs.
        var bytes = ctx.Bytes;
        // A missing header fails the import here, at once. Damage further into the file shows only
        // during decoding, where it is logged instead of thrown.
        if (!PngHeader.TryReadSize(bytes, out var width, out var height))
            throw new InvalidDataException($"Texture '{ctx.Path}' is not a readable PNG: it has no PNG header.");
        var path = ctx.Path;
        return new Texture2D(width, height, Task.Run(() => DecodePng(bytes, width, height, path)), AssetJson.DefaultName(path));
    }

    /// <summary>The RGBA32 pixels; a picture that cannot be decoded is logged and stays transparent.</summary>
    private static byte[] DecodePng(byte[] bytes, int width, int height, string path)
    {
        try
        {
            // Asking for four components gives RGBA whatever channels the file has, which is the
            // layout Texture2D indexes by.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            // Texture2D took its size from the header and stores the task's result without
            // checking its length, so pixels of another size must not get through: GetPixel would
            // read the wrong place or run off the end.
            if (image.Width == width && image.Height == height) return image.Data;
            EngineDebug.LogError($"Texture '{path}' is not a readable PNG: its header says {width}×{height}, its pixels are {image.Width}×{image.Height}.");
        }
        catch (Exception e)
        {
            // Whatever the decoder makes of damaged data, it must not end the game when the texture is first drawn.
            EngineDebug.LogError($"Texture '{path}' is not a readable PNG: {e.Message}");
        }
        // Both the size mismatch and the exception end here. The array has the length the
        // texture's indexing expects, so a 2×3 picture gives 24 zero bytes.
        return new byte[width * height * 4];
    }

    private static object ImportSprite(AssetImportContext ctx) => ctx.ReadJson((json, root) =>
    {
        json.RequireObject(root, "(sprite)");
        json.RejectUnknownKeys(root, "", "texture", "rect", "pivot");
        var path = json.RequiredString(root, "texture", "");
        var texture = ctx.Resolve<Texture2D>(path) ?? throw json.Fail("texture", $"texture \"{path}\" was not found");
        // Without a "rect" the sprite covers the whole texture, so these presets have to be in
        // place before Floats writes over them.
        Span<float> rect = stackalloc float[4] { 0, 0, texture.Width, texture.Height };
        if (AssetJson.TryGet(root, "rect", out var r)) json.Floats(r, "rect", rect, 4);
        Span<float> pivot = stackalloc float[2] { 0.5f, 0.5f };
        if (AssetJson.TryGet(root, "pivot", out var p)) json.Floats(p, "pivot", pivot, 2);
        // The rectangle may touch the texture's edges but not cross them. On a 64 pixel wide
        // texture, x 10 with width 54 passes, while width 60 reaches 70 and fails. Zero width or
        // height is refused too.
        if (rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > texture.Width || rect[1] + rect[3] > texture.Height)
            throw json.Fail("rect", $"[{rect[0]}, {rect[1]}, {rect[2]}, {rect[3]}] is not inside the {texture.Width}×{texture.Height} texture");
        return new Sprite(texture, rect[0], rect[1], rect[2], rect[3], new Vector2(pivot[0], pivot[1]));
    });

    private static object ImportMesh(AssetImportContext ctx) => ctx.ReadJson((json, root) =>
    {
        json.RequireObject(root, "(mesh)");
        json.RejectUnknownKeys(root, "", "primitive", "vertices", "normals", "uv", "colors", "triangles");
        // A primitive returns early: vertex and triangle arrays beside it are accepted as known
        // keys but not read.
        if (AssetJson.TryGet(root, "primitive", out var prim))
        {
            var name = json.AsString(prim, "primitive");
            // TryParse also accepts numbers as text, such as "99", so IsDefined is needed to
            // refuse values that name no primitive.
            if (!Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var type) || !Enum.IsDefined(type))
                throw json.Fail("primitive", $"\"{name}\" is not one of {string.Join(", ", Enum.GetNames<PrimitiveType>())}");
            // Builds a new mesh instead of taking the shared one from
            // RenderWorld.GetPrimitiveMesh, so the asset is separate from the mesh other objects
            // draw with and no running world is needed.
            return PrimitiveMeshBuilder.Create(type);
        }
        var vertices = Vectors3(json, json.Required(root, "vertices", ""), "vertices");
        // An optional attribute that is absent becomes an empty array. The length checks below
        // take empty as "not given", so an explicit empty list means the same.
        var normals = AssetJson.TryGet(root, "normals", out var n) ? Vectors3(json, n, "normals") : Array.Empty<Vector3>();
        var uv = AssetJson.TryGet(root, "uv", out var u) ? Vectors2(json, u, "uv") : Array.Empty<Vector2>();
        var colors = AssetJson.TryGet(root, "colors", out var c) ? Colors(json, c) : Array.Empty<Color>();
        var trisJson = json.Required(root, "triangles", "");
        json.RequireArray(trisJson, "triangles");
        var tris = new int[trisJson.GetArrayLength()];
        var i = 0;
        foreach (var t in trisJson.EnumerateArray())
        {
            // Each index must name an existing vertex: with 4 vertices, 0 to 3. The bound also
            // makes the cast to int lossless.
            var index = (int)json.AsInteger(t, $"triangles[{i}]", 0, vertices.Length - 1);
            tris[i++] = index;
        }
        if (tris.Length % 3 != 0) throw json.Fail("triangles", $"{tris.Length} indices do not make whole triangles");
        // Attributes run parallel to the vertices, one entry each, so a given array must match
        // their count exactly.
        if (normals.Length != 0 && normals.Length != vertices.Length) throw json.Fail("normals", $"{normals.Length} normals for {vertices.Length} vertices");
        if (uv.Length != 0 && uv.Length != vertices.Length) throw json.Fail("uv", $"{uv.Length} coordinates for {vertices.Length} vertices");
        if (colors.Length != 0 && colors.Length != vertices.Length) throw json.Fail("colors", $"{colors.Length} colours for {vertices.Length} vertices");
        var mesh = new Mesh(AssetJson.DefaultName(ctx.Path));
        mesh.SetData(vertices, normals, uv, tris, colors);
        // Must follow SetData, because the normals are worked out from the mesh's own vertices and
        // triangles.
        if (normals.Length == 0) mesh.RecalculateNormals();
        return mesh;
    });

    private static object ImportMaterial(AssetImportContext ctx) => ctx.ReadJson((json, root) =>
    {
        json.RequireObject(root, "(material)");
        json.RejectUnknownKeys(root, "", "color", "texture", "transparent", "renderQueue");
        var material = new Material(AssetJson.DefaultName(ctx.Path));
        if (AssetJson.TryGet(root, "color", out var c))
        {
            // Alpha is preset to 1, so a colour of three numbers comes out opaque.
            Span<float> rgba = stackalloc float[4] { 1, 1, 1, 1 };
            json.Floats(c, "color", rgba, 3);
            material.Color = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        }
        var texturePath = json.String(root, "texture", "", null);
        // Leaving the texture out is fine, but naming one that cannot be found fails the import.
        if (texturePath != null)
            material.MainTexture = ctx.Resolve<Texture2D>(texturePath) ?? throw json.Fail("texture", $"texture \"{texturePath}\" was not found");
        material.Transparent = json.Bool(root, "transparent", "", false);
        // RenderItem.IsTransparent goes by the queue number, so a queue given here decides which
        // part of the render list the material lands in. The upper limit of 5000 fits the 13 queue
        // bits of RenderList's sort key, which hold up to 8191.
        if (AssetJson.TryGet(root, "renderQueue", out var q)) material.RenderQueue = (int)json.AsInteger(q, "renderQueue", 0, 5000);
        return material;
    });

    private static Vector3[] Vectors3(AssetJson json, JsonElement e, string field)
    {
        var flat = Flat(json, e, field, 3);
        var result = new Vector3[flat.Length / 3];
        // Flat has ensured a multiple of three, so no number is left over: six numbers give two
        // vectors, the second from flat[3] to flat[5].
        for (var i = 0; i < result.Length; i++) result[i] = new Vector3(flat[i * 3], flat[i * 3 + 1], flat[i * 3 + 2]);
        return result;
    }

    private static Color[] Colors(AssetJson json, JsonElement e)
    {
        // Vertex colours need all four components, as a flat list gives no way to tell where a
        // shorter colour ends.
        var flat = Flat(json, e, "colors", 4);
        var result = new Color[flat.Length / 4];
        for (var i = 0; i < result.Length; i++) result[i] = new Color(flat[i * 4], flat[i * 4 + 1], flat[i * 4 + 2], flat[i * 4 + 3]);
        return result;
    }

    private static Vector2[] Vectors2(AssetJson json, JsonElement e, string field)
    {
        var flat = Flat(json, e, field, 2);
        var result = new Vector2[flat.Length / 2];
        for (var i = 0; i < result.Length; i++) result[i] = new Vector2(flat[i * 2], flat[i * 2 + 1]);
        return result;
    }

    private static float[] Flat(AssetJson json, JsonElement e, string field, int stride)
    {
        json.RequireArray(e, field);
        var values = new float[e.GetArrayLength()];
        // Seven numbers with a stride of 3 leave one over and fail. An empty array passes and
        // gives no values.
        if (values.Length % stride != 0) throw json.Fail(field, $"{values.Length} numbers do not make whole {stride}-component values");
        // Counts the slot to fill and also names the element in errors, as in "vertices[7]".
        // Numbers beyond float range, like anything that is not a number, are left to AsFloat.
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            // Meshes hold thousands of numbers: the element's name is made only for one that is wrong.
            values[i] = v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue
                ? (float)d
                : json.AsFloat(v, $"{field}[{i}]");
            i++;
        }
        return values;
    }
}
