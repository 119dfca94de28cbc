/*
 * Builds small content folders from end to end and checks what comes out: the package layout, its
 * JSON index and record, the skipping of unchanged sources, bundle dependencies, error reports and
 * compiled protobuf schemas. A test writes its sources below _src, runs ContentBuild into _out and
 * then reads the output files back. Two tests go on to load the result, one through the engine's
 * AssetBundle and one in a Lua state, so they also cover that the formats can be read.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;

namespace Tarn.ContentBuilder.Tests;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// Both folders are made anew for each test, since xUnit creates an instance per test, so no
    /// build sees an earlier test's output.
    /// </summary>
    private readonly string _src = Directory.CreateTempSubdirectory("tarn-content-").FullName;
    private readonly string _out = Directory.CreateTempSubdirectory("tarn-built-").FullName;

    public void Dispose()
    {
        Directory.Delete(_src, true);
        Directory.Delete(_out, true);
    }

    /// <summary>
    /// Takes a path with forward slashes relative to the source folder, creates the missing
    /// directories and replaces a file that is already there.
    /// </summary>
    private void Write(string rel, string text)
    {
        var path = Path.Combine(_src, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Reads the index from disk at each call, so it reflects the latest build and needs one to
    /// have finished.
    /// </summary>
    private JsonObject Index() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(_out, "pkg", "assetinfo.json")))!;

    [Fact]
    public void Builds_the_package_layout_with_index_and_record()
    {
        Write("assets/Config/TipsConfig.txt", "tip");
        Write("assets/Battle/Role/Lead.txt", "lead");
        Write("lua/Main.lua", "function Main() end");
        Write("config/Battle/battle_1.json", "{}");
        Write("data/static.sql", "CREATE TABLE item(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO item(name) VALUES ('gun');");
        Write("gameconfig.json", """{"gameUrl":"http://127.0.0.1:1/"}""");

        Assert.True(new ContentBuild(_src, _out).Run());

        var index = Index();
        // The sequences are compared in order, so moving a key in the index breaks this test as
        // surely as renaming one.
        Assert.Equal(new[] { "allAssetBundles", "allLuaAsset", "configAsset", "needReleaseAsset" }, index.Select(p => p.Key));
        var bundles = index["allAssetBundles"]!.AsArray();
        // The first folder below assets decides the bundle, in lower case:
        // assets/Battle/Role/Lead.txt goes to assetbundle_battle. Battle comes first here although
        // the Config file was written before it.
        Assert.Equal(new[] { "res/assetbundle_battle.bundle", "res/assetbundle_config.bundle" }, bundles.Select(b => (string)b!["bundleName"]!));
        var battle = bundles[0]!;
        // The index lists the resource without its extension, while the load at the end of this
        // test asks for it with ".txt".
        Assert.Equal("assets/runresource/assetbundle/battle/role/lead", (string)battle["resources"]![0]!["ResourceName"]!);
        var file = Path.Combine(_out, "pkg", "res", "assetbundle_battle.bundle");
        // Size and hash must describe the bundle file exactly as it lies on disk; the hash is
        // SHA-256 in lower-case hex.
        Assert.Equal(new FileInfo(file).Length, (long)battle["fileSize"]!);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))), (string)battle["hash"]!);
        Assert.Equal("Lua/Main.lua", (string)index["allLuaAsset"]![0]!["bundleName"]!);
        Assert.Equal("Config/Battle/battle_1.json", (string)index["configAsset"]![0]!["bundleName"]!);
        // The SQL source ships as a database: data/static.sql becomes Release/db/static.db.
        Assert.Equal("Release/db/static.db", (string)index["needReleaseAsset"]![0]!["bundleName"]!);
        Assert.True(File.Exists(Path.Combine(_out, "gameconfig.json")));

        var record = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(_out, "pkg", "appinfo.json")))!;
        Assert.Equal(new[] { "appVersion", "assetTotalHash", "curLevel", "curLanguage", "updateNotice", "isReleaseOk", "assetFileSize" }, record.Select(p => p.Key));

        // The engine world has to exist before the bundle is loaded, and it lives until the test
        // ends.
        using var world = new EngineWorld();
        var bundle = AssetBundle.LoadFromFile(file);
        Assert.Equal("lead", bundle.LoadAsset<TextAsset>("assets/runresource/assetbundle/battle/role/lead.txt").Text);
    }

    /// <summary>
    /// One ContentBuild object runs three times and returns true, false and true: built, skipped,
    /// built again after the change.
    /// </summary>
    [Fact]
    public void Unchanged_sources_skip_the_build_and_a_change_alters_the_total_hash()
    {
        Write("assets/Config/A.txt", "a");
        var build = new ContentBuild(_src, _out);
        Assert.True(build.Run());
        var recordFile = Path.Combine(_out, "pkg", "appinfo.json");
        // Kept as a string, because the record file is written again by the later build.
        var first = JsonNode.Parse(File.ReadAllText(recordFile))!["assetTotalHash"]!.ToString();
        Assert.False(build.Run());

        Write("assets/Config/A.txt", "changed");
        Assert.True(build.Run());
        Assert.NotEqual(first, JsonNode.Parse(File.ReadAllText(recordFile))!["assetTotalHash"]!.ToString());
    }

    [Fact]
    public void A_bundle_depends_on_the_bundles_its_assets_take_assets_from_and_on_no_other()
    {
        Write("assets/Materials/Wood.mat.json", """{ "color": [0.6, 0.4, 0.2, 1] }""");
        Write("assets/Battle/Crate.prefab.json", """{ "name": "Crate", "components": [ { "type": "MeshRenderer", "fields": { "Material": "assets/runresource/assetbundle/materials/wood.mat" } } ] }""");
        // A text only mentions a path: nothing is resolved through it when it loads.
        Write("assets/Config/Notes.json", """{ "see": "assets/runresource/assetbundle/materials/wood.mat" }""");
        new ContentBuild(_src, _out).Run();

        // Maps each bundle name to the names it depends on, so the checks do not rest on the order
        // of the bundles.
        var depends = Index()["allAssetBundles"]!.AsArray().ToDictionary(b => (string)b!["bundleName"]!, b => b!["depends"]!.AsArray().Select(d => (string)d!).ToArray());
        // The crate's MeshRenderer takes its material from the other folder, and that reference
        // alone creates the dependency.
        Assert.Equal(new[] { "res/assetbundle_materials.bundle" }, depends["res/assetbundle_battle.bundle"]);
        Assert.Empty(depends["res/assetbundle_config.bundle"]);
        Assert.Empty(depends["res/assetbundle_materials.bundle"]);
    }

    /// <summary>
    /// Each row is the only source in its folder. The reason is a fragment, as the rest of the
    /// message may come from the JSON, SQL or protoc parser.
    /// </summary>
    [Theory]
    [InlineData("assets/Battle/Broken.json", "{\"a\":", "invalid JSON")]
    [InlineData("assets/Battle/Unknown.xyz", "?", "not an asset type")]
    [InlineData("data/bad.sql", "CREATE TABLE (", "SQL error")]
    [InlineData("bundles.json", "{\"Battle\":\"no spaces allowed\"}", "bundle group")]
    [InlineData("lua/net/bad.proto", "syntax = \"proto3\"; message M { int32 x = 1 }", "protoc: net/bad.proto:1:")]
    public void Bad_sources_fail_with_the_file_and_the_reason(string rel, string text, string reason)
    {
        Write(rel, text);
        var e = Assert.Throws<BuildError>(() => new ContentBuild(_src, _out).Run());
        // Only the end of the path is compared, with the platform's separator, because the front
        // is the random temporary folder.
        Assert.EndsWith(rel.Replace('/', Path.DirectorySeparatorChar), e.File);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Protobuf_schemas_among_the_scripts_ship_as_descriptor_sets_that_pb_loads()
    {
        Write("lua/Main.lua", "function Main() end");
        Write("lua/net/common.proto", "syntax = \"proto3\"; package net; message Point { float x = 1; float y = 2; }");
        // The imports are written relative to the lua folder, and the timestamp schema comes from
        // protobuf itself, with no source file in the test.
        Write("lua/net/game.proto", """
            syntax = "proto3";
            package net;
            import "net/common.proto";
            import "google/protobuf/timestamp.proto";
            message Shot { Point at = 1; bool head = 2; google.protobuf.Timestamp when = 3; }
            """);

        Assert.True(new ContentBuild(_src, _out).Run());

        var lua = Path.Combine(_out, "pkg", "Lua");
        // The schema source must not ship next to its compiled form.
        Assert.False(File.Exists(Path.Combine(lua, "net", "game.proto")));
        var scripts = Index()["allLuaAsset"]!.AsArray().Select(f => (string)f!["bundleName"]!).ToList();
        // Sorted first, so this checks which files ship and not their order in the index.
        Assert.Equal(new[] { "Lua/Main.lua", "Lua/net/common.pb", "Lua/net/game.pb" }, scripts.Order());
        // Reads are rooted in the built Lua folder, so the script's "net/game.pb" means the
        // shipped file.
        using var state = new Tarn.Scripting.LuaState { FileReader = new Tarn.Scripting.LuaDirectoryReader(lua).Read };
        state.OpenNativeModules(Tarn.Scripting.LuaNativeModules.Libraries.Where(m => m.Bundled));
        // Only game.pb is loaded, yet the message uses types from common.proto and
        // timestamp.proto, so its descriptor set has to bring the imported schemas along.
        var r = state.DoString("""
            local pb = require 'pb'
            assert(pb.loadfile('net/game.pb'))
            local shot = pb.decode('net.Shot', pb.encode('net.Shot', { at = { x = 1.5 }, head = true, when = { seconds = 7 } }))
            return shot.at.x, shot.when.seconds
            """);
        // The Lua float arrives as a double and the Lua integer as a long, hence 7L.
        Assert.Equal(new object[] { 1.5, 7L }, r);
    }
}
