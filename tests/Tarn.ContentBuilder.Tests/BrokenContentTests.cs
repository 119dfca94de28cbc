/*
 * Runs the whole content build on a temporary folder that holds a small valid content set with one
 * file replaced or added, and checks the error it throws. The sound files are written first and
 * the case's file after them, so the failure can be put down to that one change. A separate test
 * shows that the sound set builds by itself, without which the failing cases would prove little.
 * xUnit makes a new instance for each case, so cases share no folders.
 */
namespace Tarn.ContentBuilder.Tests;

/// <summary>
/// Content the game would refuse is refused by the build: each folder below differs from a sound one by one
/// reference or field, and the build names the file, the field and what is missing.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The path by which content refers to the material, not its source path:
    /// assets/Materials/Block.mat.json is addressed in lower case, below
    /// assets/runresource/assetbundle and without ".json". It has to follow the material's key in
    /// s_sound.
    /// </summary>
    private const string Block = "assets/runresource/assetbundle/materials/block.mat";

    // A small sound folder: one material, one scene that uses it and the engine's cube.
    private static readonly Dictionary<string, string> s_sound = new()
    {
        ["assets/Materials/Block.mat.json"] = """{ "color": [0.8, 0.3, 0.2, 1] }""",
        ["scenes/SceneList.json"] = """["Turntable"]""",
        ["scenes/Turntable.json"] = $$"""
            { "objects": [ { "name": "Block", "components": [
              { "type": "MeshFilter", "fields": { "Mesh": "builtin/Cube" } },
              { "type": "MeshRenderer", "fields": { "Material": "{{Block}}" } } ] } ] }
            """,
    };

    private readonly string _src = Directory.CreateTempSubdirectory("tarn-broken-").FullName;
    private readonly string _out = Directory.CreateTempSubdirectory("tarn-broken-out-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed; the recursive delete also removes what
    /// the build wrote.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_src, true);
        Directory.Delete(_out, true);
    }

    /// <summary>
    /// Keys are paths relative to the source folder. A file that already exists is overwritten,
    /// which is how a case replaces a sound file.
    /// </summary>
    private void Write(IEnumerable<KeyValuePair<string, string>> files)
    {
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(_src, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // file changed, its new text, the file the build names, what the build says
        { "scenes/Turntable.json", s_sound["scenes/Turntable.json"].Replace("block.mat", "blok.mat"),
          "scenes/Turntable.json", "field 'Block:MeshRenderer.Material': asset \"assets/runresource/assetbundle/materials/blok.mat\" (Material) was not found" },
        { "scenes/Turntable.json", s_sound["scenes/Turntable.json"].Replace("builtin/Cube", "builtin/Cubee"),
          "scenes/Turntable.json", "field 'Block:MeshFilter.Mesh': asset \"builtin/Cubee\" (Mesh) was not found" },
        { "scenes/Turntable.json", s_sound["scenes/Turntable.json"].Replace("\"MeshRenderer\"", "\"MeshRender\""),
          "scenes/Turntable.json", "MeshRender" },
        { "scenes/Turntable.json", s_sound["scenes/Turntable.json"].Replace("\"Material\"", "\"Materal\""),
          "scenes/Turntable.json", "Materal" },
        { "scenes/SceneList.json", """["Turntable", "Battle"]""",
          "scenes/SceneList.json", "scene \"Battle\" has no file Battle.json" },
        { "assets/Props/Crate.prefab.json", """{ "name": "Crate", "components": [ { "type": "MeshRenderer", "fields": { "Material": "assets/runresource/assetbundle/materials/wood.mat" } } ] }""",
          "assets/Props/Crate.prefab.json", "field 'Crate:MeshRenderer.Material': asset \"assets/runresource/assetbundle/materials/wood.mat\" (Material) was not found" },
        { "assets/Materials/Block.mat.json", """{ "color": [1, 1, 1, 1], "texture": "assets/runresource/assetbundle/textures/brick.png" }""",
          "assets/Materials/Block.mat.json", "field 'texture': texture \"assets/runresource/assetbundle/textures/brick.png\" was not found" },
        { "assets/Props/Spin.controller.json", """{ "states": [ { "name": "spin", "clip": "assets/runresource/assetbundle/props/spin.anim", "loop": true } ] }""",
          "assets/Props/Spin.controller.json", "field 'states[0].clip': clip \"assets/runresource/assetbundle/props/spin.anim\" was not found" },
        { "assets/Props/Icon.sprite.json", """{ "texture": "assets/runresource/assetbundle/props/icon.png", "rect": [0, 0, 8, 8] }""",
          "assets/Props/Icon.sprite.json", "texture \"assets/runresource/assetbundle/props/icon.png\" was not found" },
        { "assets/Fonts/Title.font.json", """{ "faces": [ "assets/runresource/assetbundle/fonts/missing.ttf" ] }""",
          "assets/Fonts/Title.font.json", "font face \"assets/runresource/assetbundle/fonts/missing.ttf\" was not found" },
        { "lua/Main.lua", "function Main()\n  local x = \nend\n",
          "lua/Main.lua", "Lua/Main.lua:3: unexpected symbol near 'end'" },
        { "ui/Main/package.json", """{ "id": "mn00", "name": "Main", "atlases": [], "items": [ { "id": "c0", "name": "View", "type": "component", "children": [ { "type": "component", "name": "Frame", "src": "ui://Common/Frame" } ] } ] }""",
          "ui/Main/package.json", "'Frame' of 'View' names 'ui://Common/Frame', a package content/ui lacks" },
    };

    [Fact]
    public void The_sound_folder_builds()
    {
        Write(s_sound);

        // True means that a build was really carried out; Run returns false when it finds nothing
        // to do.
        Assert.True(new ContentBuild(_src, _out).Run());
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_reference_or_field_the_game_would_refuse_fails_the_build(string rel, string text, string named, string says)
    {
        // The order matters: the second Write must land on top of the sound files, or the broken
        // text would be overwritten.
        Write(s_sound);
        Write(new Dictionary<string, string> { [rel] = text });

        var e = Assert.Throws<BuildError>(() => new ContentBuild(_src, _out).Run());

        // The error carries the full source path, even where the reason uses the packaged name, as
        // with "Lua/Main.lua" for lua/Main.lua.
        Assert.Equal(Path.Combine(_src, named), e.File);
        // A substring is enough, so a row may give just the misspelt name, such as "MeshRender".
        Assert.Contains(says, e.Reason);
        // A refused build leaves nothing that a later build would take for up to date.
        Assert.False(File.Exists(Path.Combine(_out, ContentLayout.StampFile)));
    }
}
