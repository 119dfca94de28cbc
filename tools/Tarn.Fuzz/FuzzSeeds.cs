/*
 * Builds the starting inputs for a fuzz target, chosen by the target's name, as pairs of a seed
 * name and its bytes. JSON formats are encoded straight to UTF-8, from a literal or from a file
 * under the repository's content folder. The binary formats go through small builders that
 * assemble a frame, a zip archive or an asset bundle in memory. The names matter to the caller
 * that saves seeds, since each becomes a file name in one folder and must be unique within its
 * target.
 */
using System.IO.Compression;
using System.Text;
using Tarn.Engine;

namespace Tarn.Fuzz;

/// <summary>
/// The seed inputs of each target: small well-formed ones, taken from the game's own content where it has them and
/// made here where the format is binary (frames, archives, bundles).
/// </summary>
public static class FuzzSeeds
{
    /// <summary>
    /// The switch runs at the call, not on enumeration, so an unknown target or a missing content
    /// file throws here at once.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Data)> For(string target, string repositoryRoot)
    {
        string Content(string path) => File.ReadAllText(Path.Combine(repositoryRoot, "content", path));
        return target switch
        {
            "frame" => [("message", Frame("{\"e\":1,\"r\":1,\"p\":{\"player\":\"a\",\"boards\":[]}}", false)),
                ("gzip", Frame("{\"e\":6,\"r\":1,\"p\":{\"battle\":1,\"best\":9,\"rank\":1}}", true))],
            "server-message" => [Utf8("enter", "{\"e\":1,\"r\":1,\"p\":{\"player\":\"a\",\"boards\":[{\"battle\":1,\"scores\":[{\"player\":\"a\",\"score\":9,\"stars\":2}]}]}}")],
            "appinfo" => [Utf8("record", "{\"appVersion\":\"1.0\",\"assetTotalHash\":\"ab12\",\"curLevel\":2,\"publishNumber\":5,\"assetInfoHash\":\"00ff\"}")],
            "appinfo-local" => [Utf8("record", "{\"appVersion\":\"1.0\",\"assetTotalHash\":\"ab12\",\"curLevel\":2,\"curLanguage\":1,\"isReleaseOk\":true}")],
            "index" => [Utf8("index", """
                {"allAssetBundles":[{"bundleName":"res/a.bundle","resources":[{"path":"assets/a.png"}],"hash":"00ff","depends":["res/b.bundle"],"fileSize":3,"level":0}],
                 "allLuaAsset":[{"bundleName":"Lua/Main.lua","resources":[],"hash":"ab","depends":[],"fileSize":1}],"configAsset":[],"needReleaseAsset":[]}
                """)],
            "bundle" => [("bundle", Bundle(Content("config/Battle/AI/ai_dodge_left.json")))],
            "zip" => [("archive", Zip(("assets/pkg/a.txt", "a"u8.ToArray()), ("assets/pkg/Lua/Main.lua", "return 1"u8.ToArray())))],
            "ui-package" => [Utf8("package", Content("ui/Online/package.json"))],
            "scene" => [Utf8("main", Content("scenes/Main.json"))],
            "template" => [Utf8("smoke", Content("assets/Battle/Effect/Jumpsmoke.prefab.json"))],
            "ai" => [Utf8("dodge", Content("config/Battle/AI/ai_dodge_left.json")), Utf8("random", Content("config/Battle/AI/ai_dodge_random.json"))],
            "layout" => [Utf8("stage", Content("config/Battle/battle_101.json"))],
            "save" => [Utf8("progress", "{\"coins\":120,\"stars\":{\"1\":3},\"weapon\":2,\"sound\":true,\"music\":false,\"vibration\":true,\"language\":\"en\"}")],
            _ => throw new ArgumentException($"no target '{target}'", nameof(target)),
        };
    }

    private static (string, byte[]) Utf8(string name, string text) => (name, Encoding.UTF8.GetBytes(text));

    /// <summary>A frame as the game server writes it: length, a reserved byte, the compression flag, the body.</summary>
    private static byte[] Frame(string json, bool gzip)
    {
        var body = Encoding.UTF8.GetBytes(json);
        if (gzip)
        {
            using var packed = new MemoryStream();
            // Disposing the gzip stream writes its last block and trailer, so this must end before
            // the bytes are taken; otherwise the body would be a truncated archive.
            using (var stream = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) stream.Write(body);
            body = packed.ToArray();
        }
        // The header takes 6 bytes and the length counts only the body as sent, after any
        // compression: a 10-byte body gives a 16-byte frame whose length field holds 10. Byte 4 is
        // never set and stays 0.
        var frame = new byte[6 + body.Length];
        BitConverter.TryWriteBytes(frame.AsSpan(0, 4), (uint)body.Length);
        frame[5] = gzip ? (byte)1 : (byte)0;
        body.CopyTo(frame, 6);
        return frame;
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so the inner block has to close
        // before the memory is copied.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // Disposed at the end of each pass, because an archive in create mode allows just
                // one entry open for writing at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
        return memory.ToArray();
    }

    private static byte[] Bundle(string text)
    {
        using var memory = new MemoryStream();
        new AssetBundleWriter("fuzz").AddText("assets/config/ai.json", AssetKind.Text, text).Write(memory);
        return memory.ToArray();
    }
}
