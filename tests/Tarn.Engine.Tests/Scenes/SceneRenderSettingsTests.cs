/*
 * Checks that loading a scene from JSON applies its fog and sky to the world's render settings,
 * and that a camera's clear flags come from the file. Tests write scene files into a temporary
 * directory, load them by build index through the static SceneManager, and read the result back
 * through the host's world or RenderSettings. The constructor writes only Main, without fog or
 * sky, so a test has to write Battle before it loads index 1.
 */
namespace Tarn.Engine.Tests.Scenes;

public sealed class SceneRenderSettingsTests : IDisposable
{
    private static readonly Color Mist = new(0.7f, 0.8f, 0.9f);

    private readonly EngineHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-scene-settings-").FullName;

    public SceneRenderSettingsTests()
    {
        Write("Main", """{ "objects": [ { "name": "MainRoot" } ] }""");
        // Position in the build list is the build index: 0 loads Main and 1 loads Battle. Each
        // name maps to the JSON file that Write puts in the directory.
        SceneManager.Configure(new SceneBuildList("Main", "Battle"), new DirectorySceneSource(_dir), new ObjectTreeReader(ComponentTypeRegistry.CreateWithEngineTypes()));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Write(string scene, string json) => File.WriteAllText(Path.Combine(_dir, scene + ".json"), json);

    public static TheoryData<LoadSceneMode, string, FogSettings> FogCases => new()
    {
        { LoadSceneMode.Single, """{ "mode": "linear", "color": [0.7, 0.8, 0.9], "start": 20, "end": 300 }""", FogSettings.Linear(Mist, 20f, 300f) },
        { LoadSceneMode.Additive, """{ "mode": "exponential", "color": [0.7, 0.8, 0.9, 1], "density": 0.02 }""", FogSettings.Exponential(Mist, 0.02f) },
        // A replacing scene without fog clears the one before; an added one leaves it.
        { LoadSceneMode.Single, null, FogSettings.Off },
        { LoadSceneMode.Additive, null, FogSettings.Linear(Color.Red, 1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(FogCases))]
    public void A_scene_brings_its_fog_and_a_replacing_scene_without_one_clears_it(LoadSceneMode mode, string fog, FogSettings expected)
    {
        // The red fog is there before the load, so the additive case without fog passes only if
        // the load left it alone.
        _host.World.Rendering.Fog = FogSettings.Linear(Color.Red, 1f, 2f);
        // A null fog stands for a file with no "fog" key at all. The $$ prefix makes single braces
        // literal JSON, and only {{fog}} is filled in.
        Write("Battle", fog == null ? """{ "objects": [] }""" : $$"""{ "fog": {{fog}}, "objects": [] }""");

        Assert.NotNull(SceneManager.LoadScene(1, mode));

        Assert.Equal(expected, _host.World.Rendering.Fog);
    }

    [Fact]
    public void A_sky_takes_the_colours_it_names_and_the_default_for_the_rest_and_a_replacing_scene_brings_the_default_back()
    {
        Write("Battle", """{ "sky": { "top": [0.1, 0.2, 0.3], "sunGlow": 0 }, "objects": [] }""");

        SceneManager.LoadScene(1);

        var d = SkySettings.Default;
        // A glow of 0 is a value the file names, so it must not be taken for a missing one and
        // replaced by the default.
        Assert.Equal(new SkySettings(new Color(0.1f, 0.2f, 0.3f), d.Horizon, d.Ground, 0f), RenderSettings.Sky);
        SceneManager.LoadScene(0);
        Assert.Equal(d, RenderSettings.Sky);
    }

    [Fact]
    public void A_camera_of_the_scene_file_clears_with_the_sky_when_told()
    {
        Write("Battle", """
            { "objects": [
              { "name": "Eye", "components": [ { "type": "Camera", "fields": { "ClearFlags": "Sky" } } ] },
              { "name": "Plain", "components": [ { "type": "Camera" } ] } ] }
            """);

        SceneManager.LoadScene(1);

        Assert.Equal(CameraClearFlags.Sky, GameObject.Find("Eye").GetComponent<Camera>().ClearFlags);
        Assert.Equal(CameraClearFlags.SolidColor, GameObject.Find("Plain").GetComponent<Camera>().ClearFlags);
    }

    /// <summary>
    /// Each row breaks one rule and expects the path of that key. Linear fog with start 50 and end
    /// 50 is refused at the end, so equal distances fail too, and a misspelt key is reported under
    /// its own spelling.
    /// </summary>
    [Theory]
    [InlineData("""{ "fog": { "mode": "cubic", "color": [1, 1, 1] }, "objects": [] }""", "field 'fog.mode'")]
    [InlineData("""{ "fog": { "mode": "linear", "color": [1, 1, 1], "start": 50, "end": 50 }, "objects": [] }""", "field 'fog.end'")]
    [InlineData("""{ "fog": { "mode": "linear", "color": [1, 1, 1], "start": -1, "end": 50 }, "objects": [] }""", "field 'fog.start'")]
    [InlineData("""{ "fog": { "mode": "exponential", "color": [1, 1, 1], "density": 0 }, "objects": [] }""", "field 'fog.density'")]
    [InlineData("""{ "fog": { "mode": "linear", "color": [1, 1], "start": 0, "end": 9 }, "objects": [] }""", "field 'fog.color'")]
    [InlineData("""{ "fog": { "mode": "exponential", "colour": [1, 1, 1], "density": 1 }, "objects": [] }""", "field 'fog.colour'")]
    [InlineData("""{ "sky": { "top": [1, 1, 1], "sunGlow": -2 }, "objects": [] }""", "field 'sky.sunGlow'")]
    [InlineData("""{ "sky": [1, 1, 1], "objects": [] }""", "field 'sky'")]
    public void Bad_fog_or_sky_fails_the_load_naming_the_field_and_keeps_the_scene_and_its_settings(string scene, string field)
    {
        SceneManager.LoadScene(0);
        // Set after Main is loaded, because a replacing load of a scene without fog would have
        // cleared it.
        _host.World.Rendering.Fog = FogSettings.Exponential(Mist, 0.5f);
        Write("Battle", scene);

        var op = SceneManager.LoadSceneAsync(1);
        _host.RunFrames(3);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains(field, op.Error);
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Equal(FogSettings.Exponential(Mist, 0.5f), RenderSettings.Fog);
    }
}
