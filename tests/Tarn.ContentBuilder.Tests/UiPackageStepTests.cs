using System.Text.Json.Nodes;
using StbImageSharp;
using Tarn.Engine;

namespace Tarn.ContentBuilder.Tests;

public sealed class UiPackageStepTests : IDisposable
{
    private const string Atlas = """
        { "size": [64, 32], "shapes": [
          { "rect": [0, 0, 32, 32], "radius": 8, "color": "#ff0000", "line": 2, "lineColor": "#0000ff" },
          { "rect": [32, 0, 32, 32], "gradient": ["#000000", "#ffffff"], "horizontal": true },
          { "rect": [32, 0, 32, 32], "radius": 16, "color": "#00ff0080", "arc": [0, 90] } ] }
        """;

    private readonly string _src = Directory.CreateTempSubdirectory("tarn-ui-src-").FullName;
    private readonly string _out = Directory.CreateTempSubdirectory("tarn-ui-out-").FullName;

    public void Dispose()
    {
        Directory.Delete(_src, true);
        Directory.Delete(_out, true);
    }

    private UiPackageStepTests Write(string rel, string text)
    {
        var path = Path.Combine(_src, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    private UiPackageStepTests Package(string folder, string id, string name, string items = "[]", string atlases = "[]") =>
        Write($"ui/{folder}/package.json", $$"""{ "id": "{{id}}", "name": "{{name}}", "atlases": {{atlases}}, "items": {{items}} }""");

    private static string Uses(string address) =>
        $$"""[ { "id": "c0", "name": "View", "type": "component", "children": [ { "type": "component", "name": "Used", "src": "{{address}}" } ] } ]""";

    private const string Box = """[ { "id": "c0", "name": "Box", "type": "component" }, { "id": "i0", "name": "dot", "type": "image", "atlas": "a0", "rect": [0, 0, 32, 32] } ]""";
    private const string BoxAtlas = """[ { "id": "a0", "file": "Shared_atlas0.png" } ]""";

    [Fact]
    public void Packages_become_ui_bundles_and_a_package_list_with_their_relations()
    {
        Package("Shared", "sh00", "Shared", Box, BoxAtlas).Write("ui/Shared/Shared_atlas0.atlas.json", Atlas);
        Package("Main", "mn00", "主界面", Uses("ui://sh00/Box")).Write("ui/Main/relations.json", """["Extra"]""");
        Package("Extra", "ex00", "Extra");
        Assert.True(new ContentBuild(_src, _out).Run());

        var list = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(_out, "pkg", "Config", "Json", "UI_PackageData.json")))!;
        var relaxed = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var items = list["itemList"]!.AsArray().Select(i => i!.ToJsonString(relaxed)).ToArray();
        Assert.Equal(new[]
        {
            """{"pkgId":"ex00","pkgName":"Extra","publishName":"Extra","relations":[]}""",
            """{"pkgId":"mn00","pkgName":"主界面","publishName":"Main","relations":["sh00","ex00"]}""",
            """{"pkgId":"sh00","pkgName":"Shared","publishName":"Shared","relations":[]}""",
        }, items);

        var index = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(_out, "pkg", "assetinfo.json")))!;
        var shared = index["allAssetBundles"]!.AsArray().Single(b => (string)b!["bundleName"]! == "res/assetbundle_ui_shared.bundle")!;
        Assert.Equal(new[] { "assets/runresource/assetbundle/ui/shared/package", "assets/runresource/assetbundle/ui/shared/shared_atlas0" },
            shared["resources"]!.AsArray().Select(r => (string)r!["ResourceName"]!));
        Assert.Contains(index["configAsset"]!.AsArray(), c => (string)c!["bundleName"]! == "Config/Json/UI_PackageData.json");

        using var world = new EngineWorld();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(_out, "pkg", "res", "assetbundle_ui_shared.bundle"));
        Assert.Contains("\"sh00\"", bundle.LoadAsset<TextAsset>("package").Text);
        var texture = bundle.LoadAsset<Texture2D>("Shared_atlas0");
        Assert.Equal((64, 32), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_recipe_paints_filled_outlined_rounded_gradient_and_arc_shapes()
    {
        var (w, h, rgba) = AtlasPainter.Render("test.atlas.json", System.Text.Encoding.UTF8.GetBytes(Atlas));
        var decoded = ImageResult.FromMemory(PngWriter.Encode(w, h, rgba), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(rgba, decoded.Data);
        (int r, int g, int b, int a) Pixel(int x, int y)
        {
            var i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        Assert.Equal((255, 0, 0, 255), Pixel(16, 16));
        Assert.Equal(0, Pixel(0, 0).a);
        Assert.Equal((0, 0, 255, 255), Pixel(16, 0));
        var left = Pixel(32, 31);
        var right = Pixel(63, 31);
        Assert.True(left.r < 10 && right.r > 245 && left.a == 255, $"{left} {right}");
        // The arc keeps the quarter from the top clockwise: top right is tinted green, top left is not.
        Assert.True(Pixel(54, 6).g > Pixel(54, 6).r && Pixel(54, 6).g > 128);
        Assert.Equal(Pixel(41, 6).r, Pixel(41, 6).g);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "unknown package", "a package content/ui lacks" },
        { "unknown item", "an item package 'Shared' lacks" },
        { "wrong kind", "which is not an image" },
        { "missing atlas", "has neither Shared_atlas0.png nor Shared_atlas0.atlas.json" },
        { "image outside", "is not inside the 64×32 atlas" },
        { "duplicate id", "package id or name 'sh00' is also used by" },
        { "unknown relation", "package 'Nobody' is not in content/ui" },
        { "stray file", "not part of the package" },
        { "folder name", "named by its publish name" },
        { "toolkit fault", "UI package 'Shared': item name 'Box' is used twice." },
        { "list in config", "is written from content/ui" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_packages_fail_the_build_with_the_reason(string fault, string reason)
    {
        Package("Shared", "sh00", "Shared", Box, BoxAtlas).Write("ui/Shared/Shared_atlas0.atlas.json", Atlas);
        switch (fault)
        {
            case "unknown package": Package("Main", "mn00", "Main", Uses("ui://Nowhere/Box")); break;
            case "unknown item": Package("Main", "mn00", "Main", Uses("ui://Shared/Nothing")); break;
            case "wrong kind":
                Package("Main", "mn00", "Main", """[ { "id": "c0", "name": "View", "type": "component", "children": [ { "type": "image", "name": "i", "src": "ui://Shared/Box" } ] } ]""");
                break;
            case "missing atlas": File.Delete(Path.Combine(_src, "ui/Shared/Shared_atlas0.atlas.json")); break;
            case "image outside":
                Package("Shared", "sh00", "Shared", Box.Replace("[0, 0, 32, 32]", "[40, 0, 32, 32]"), BoxAtlas);
                break;
            case "duplicate id": Package("Main", "sh00", "Main"); break;
            case "unknown relation": Package("Main", "mn00", "Main").Write("ui/Main/relations.json", """["Nobody"]"""); break;
            case "stray file": Write("ui/Shared/notes.txt", "x"); break;
            case "folder name": Package("Bad-Name", "bd00", "Bad"); break;
            case "toolkit fault": Package("Shared", "sh00", "Shared", Box.Replace("\"dot\"", "\"Box\""), BoxAtlas); break;
            case "list in config": Write("config/Json/UI_PackageData.json", "{}"); break;
        }
        var e = Assert.Throws<BuildError>(() => new ContentBuild(_src, _out).Run());
        Assert.Contains(reason, e.Message);
    }
}
