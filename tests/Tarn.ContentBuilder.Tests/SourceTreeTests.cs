using System.Text.Json.Nodes;

namespace Tarn.ContentBuilder.Tests;

/// <summary>A content folder that takes some of its paths from another one through shared.json.</summary>
public sealed class SourceTreeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-shared-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Src => Path.Combine(_root, "sample");

    private string Out => Path.Combine(Src, "build");

    private void Write(string rel, string text)
    {
        var path = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static string[] Names(JsonNode index, string list) => index[list]!.AsArray().Select(e => (string)e!["bundleName"]!).ToArray();

    /// <summary>The game's content beside the sample: a font folder, a script, a UI package and a scene.</summary>
    private void WriteGame()
    {
        Write("game/assets/Fonts/Thin.txt", "thin face");
        Write("game/assets/Fonts/Faces/Bold.txt", "bold face");
        Write("game/lua/Lang.lua", "return {}");
        Write("game/ui/Common/package.json", """{ "id": "c0mm0n", "name": "Common", "atlases": [], "items": [] }""");
        Write("game/scenes/Battle.json", """{ "objects": [] }""");
    }

    [Fact]
    public void Shared_folders_files_packages_and_scenes_build_as_if_they_were_in_the_folder()
    {
        WriteGame();
        Write("sample/shared.json", """
            // what the sample takes from the game
            {
              "assets/Fonts": "../game/assets/Fonts",
              "lua/Lang.lua": "../game/lua/Lang.lua",
              "ui/Common": "../game/ui/Common",
              "scenes/Battle.json": "../game/scenes/Battle.json",
            }
            """);
        Write("sample/assets/Config/Tips.txt", "tip");
        Write("sample/lua/Main.lua", "function Main() end");
        Write("sample/scenes/SceneList.json", """["Main", "Battle"]""");
        Write("sample/scenes/Main.json", """{ "objects": [] }""");

        Assert.True(new ContentBuild(Src, Out).Run());

        var index = JsonNode.Parse(File.ReadAllText(Path.Combine(Out, "pkg", "assetinfo.json")))!;
        Assert.Equal(new[] { "res/assetbundle_config.bundle", "res/assetbundle_fonts.bundle", "res/assetbundle_ui_common.bundle" }, Names(index, "allAssetBundles"));
        var fonts = index["allAssetBundles"]![1]!["resources"]!.AsArray().Select(r => (string)r!["ResourceName"]!);
        Assert.Equal(new[] { "assets/runresource/assetbundle/fonts/faces/bold", "assets/runresource/assetbundle/fonts/thin" }, fonts);
        Assert.Equal(new[] { "Lua/Lang.lua", "Lua/Main.lua" }, Names(index, "allLuaAsset"));
        Assert.Equal("""{ "objects": [] }""", File.ReadAllText(Path.Combine(Out, "Scenes", "Battle.json")));
        Assert.Contains("\"pkgName\": \"Common\"", File.ReadAllText(Path.Combine(Out, "pkg", "Config", "Json", "UI_PackageData.json")));
    }

    [Fact]
    public void A_change_in_a_shared_file_rebuilds_and_the_build_folder_inside_the_sample_does_not()
    {
        WriteGame();
        Write("sample/shared.json", """{ "lua/Lang.lua": "../game/lua/Lang.lua" }""");
        Write("sample/lua/Main.lua", "function Main() end");

        Assert.True(new ContentBuild(Src, Out).Run());
        // The build wrote into the sample's own build folder: that is no change of its sources.
        Assert.False(new ContentBuild(Src, Out).Run());

        var lang = Path.Combine(_root, "game", "lua", "Lang.lua");
        File.WriteAllText(lang, "return { changed = true }");
        File.SetLastWriteTimeUtc(lang, DateTime.UtcNow.AddMinutes(1));
        Assert.True(new ContentBuild(Src, Out).Run());
        Assert.Equal("return { changed = true }", File.ReadAllText(Path.Combine(Out, "pkg", "Lua", "Lang.lua")));
    }

    [Theory]
    [InlineData("""{ "lua/Lang.lua": "../game/lua/Missing.lua" }""", "does not exist")]
    [InlineData("""{ "lua/Main.lua": "../game/lua/Lang.lua" }""", "also in the folder itself")]
    [InlineData("""{ "../outside": "../game/lua" }""", "not a path inside the content folder")]
    [InlineData("""{ "assets": "../game/assets", "assets/Fonts": "../game/assets/Fonts" }""", "overlap")]
    [InlineData("""{ "ui/Common/package.json": "../game/ui/Common/package.json" }""", "a UI package is shared whole")]
    [InlineData("""{ "lua": 3 }""", "must be an object")]
    public void A_faulty_shared_json_stops_the_build_naming_it(string shared, string reason)
    {
        WriteGame();
        Write("sample/shared.json", shared);
        Write("sample/lua/Main.lua", "function Main() end");

        var e = Assert.Throws<BuildError>(() => new ContentBuild(Src, Out).Run());
        Assert.Contains(SourceTree.SharedFile, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
