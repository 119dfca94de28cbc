/*
 * Checks loading scenes by build index: at once, in the background, added or replacing, and with
 * bad input. Each test gets a temporary directory of JSON scenes, and the constructor configures
 * SceneManager with a build list, that directory and a reader that knows Probe. Background loads
 * advance only while the host steps, so the tests count steps and look at the operation's state
 * between them. Probe records whether a loaded object was awakened, filled and destroyed.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-scenes-").FullName;

    /// <summary>
    /// Registered as a component type, so scene files can name it. Label is filled from the file,
    /// and the two flags live in the C# object, where a test can still read them after the engine
    /// has destroyed the component.
    /// </summary>
    public sealed class Probe : Behaviour
    {
        public string Label = "";

        public bool RanAwake { get; private set; }

        public bool Destroyed { get; private set; }

        protected internal override void Awake() => RanAwake = true;

        protected internal override void OnDestroy() => Destroyed = true;
    }

    public SceneManagerTests()
    {
        var types = ComponentTypeRegistry.CreateWithEngineTypes();
        types.Register(typeof(Probe));
        Write("Main", Scene("MainRoot"));
        Write("Login", Scene("LoginRoot"));
        Write("Battle", Scene(Enumerable.Range(0, 10).Select(i => $"Target{i}").ToArray()));
        // The positions are the build indices: Main 0, Login 1, Game 2, Battle 3. Game is listed
        // but has no file, which the failure test relies on.
        SceneManager.Configure(new SceneBuildList("Main", "Login", "Game", "Battle"), new DirectorySceneSource(_dir), new ObjectTreeReader(types));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Builds scene JSON with one root object per name, whose Probe carries that name as its label.
    /// With $$ only double braces are filled in, so the single ones stay JSON.
    /// </summary>
    private static string Scene(params string[] roots) =>
        "{ \"objects\": [" + string.Join(",", roots.Select(r => $$"""{ "name": "{{r}}", "components": [ { "type": "Probe", "fields": { "Label": "{{r}}" } } ] }""")) + "] }";

    /// <summary>
    /// Overwrites an existing file, so a test can replace a scene's content before loading it.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_dir, name + ".json"), json);

    /// <summary>
    /// Null if no such object is found or it has no Probe.
    /// </summary>
    private static Probe Find(string name) => GameObject.Find(name)?.GetComponent<Probe>();

    [Fact]
    public void A_background_load_reports_rising_progress_over_frames_then_replaces_the_scene()
    {
        var old = new GameObject("OldThing").AddComponent<Probe>();
        SceneManager.AsyncStepsPerFrame = 4;
        var completions = 0;

        var op = SceneManager.LoadSceneAsync(3);
        op.Completed += _ => completions++;

        var progress = new List<float>();
        // The cap of 20 ends the loop if the load does not finish. The count below then fails
        // instead of the test hanging.
        while (!op.IsDone && progress.Count < 20)
        {
            _host.Step();
            progress.Add(op.Progress);
            // The new objects must stay hidden from Find until the whole scene is ready.
            if (!op.IsDone) Assert.Null(GameObject.Find("Target0"));
        }

        // Parse plus 10 objects built and 10 filled: 21 units at 4 a frame.
        Assert.Equal(6, progress.Count);
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Up to 0.9 is building, and the rest comes with activation in the sixth frame.
        Assert.All(progress.Take(5), p => Assert.InRange(p, 0.01f, 0.9f));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(1, completions);
        Assert.True(op.Succeeded);
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
        Assert.Equal(3, SceneManager.GetActiveScene().BuildIndex);
        Assert.True(Find("Target9").RanAwake);
        Assert.Equal("Target9", Find("Target9").Label);
        // Replacing the scene destroys the objects of the one before, even one made in code.
        Assert.True(old.Destroyed);
    }

    [Fact]
    public void A_small_scene_loads_within_the_frame_after_the_request()
    {
        var op = SceneManager.LoadSceneAsync(1);

        // Asking for a load does no work yet: progress is 0 until the next step.
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        _host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Login", SceneManager.GetActiveScene().Name);
        var completedLate = false;
        // A handler added after completion is called immediately, so a late subscriber does not
        // wait for an event that has passed.
        op.Completed += _ => completedLate = true;
        Assert.True(completedLate);
    }

    [Fact]
    public void Objects_marked_to_survive_loads_stay_and_the_others_go()
    {
        var keeper = new GameObject("Keeper").AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper.GameObject);
        var child = new GameObject("KeeperChild");
        // Only the parent is marked. The child survives because it hangs below it.
        child.Transform.SetParent(keeper.Transform);
        var plain = new GameObject("Plain").AddComponent<Probe>();

        // Two loads in a row show that the mark outlives the first replacement, and that the
        // objects of the first loaded scene go with the second.
        SceneManager.LoadScene(1);
        SceneManager.LoadScene(0);

        Assert.False(keeper.Destroyed);
        Assert.Same(keeper.GameObject, GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("KeeperChild"));
        Assert.True(plain.Destroyed);
        Assert.Null(GameObject.Find("LoginRoot"));
        Assert.NotNull(GameObject.Find("MainRoot"));
    }

    [Fact]
    public void An_added_scene_joins_the_loaded_ones_and_the_active_scene_stays()
    {
        SceneManager.LoadScene(0);

        // Additive loading keeps Main's objects and leaves Main active. The new objects belong to
        // their own scene, Login.
        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        _host.Step();

        Assert.True(op.Succeeded);
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("MainRoot"));
        Assert.Equal("Login", GameObject.Find("LoginRoot").Scene.Name);
    }

    /// <summary>
    /// With four entries the valid indices are 0 to 3. Both load calls return null and log the
    /// error once each, hence a count of 2, so callers must check for null.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_index_outside_the_build_list_is_an_error_and_loads_nothing(int index)
    {
        SceneManager.LoadScene(0);

        Assert.Null(SceneManager.LoadSceneAsync(index));
        Assert.Null(SceneManager.LoadScene(index));
        _host.Step();

        Assert.Equal(2, _host.Log.Count($"build index {index} cannot be loaded"));
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("MainRoot"));
    }

    [Fact]
    public void A_scene_without_a_file_fails_its_load_and_keeps_the_current_scene()
    {
        SceneManager.LoadScene(0);

        // The index is valid, so an operation is returned and the failure shows only on it. IsDone
        // is true with progress below 1, which means that callers must check Succeeded as well.
        var op = SceneManager.LoadSceneAsync(2);
        _host.Step();

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("'Game'", op.Error);
        Assert.True(op.Progress < 1f);
        Assert.True(_host.Log.Contains("Scene 'Game' (build index 2) cannot be loaded"));
        Assert.NotNull(GameObject.Find("MainRoot"));
    }

    [Fact]
    public void Bad_scene_data_names_the_field_and_leaves_no_object_behind()
    {
        SceneManager.LoadScene(0);
        Write("Battle", """{ "objects": [ { "name": "Good" }, { "name": "Bad", "layer": 40 } ] }""");
        // One unit a frame spreads parsing, two builds and two fills over up to five frames, so an
        // object built before the error has to be removed again.
        SceneManager.AsyncStepsPerFrame = 1;

        var op = SceneManager.LoadSceneAsync(3);
        _host.RunFrames(5);

        Assert.True(op.IsDone);
        Assert.Contains("field 'Bad.layer'", op.Error);
        Assert.Null(GameObject.Find("Good"));
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        // Find does not see objects of an unfinished load, so the root lists are searched too for
        // a leftover.
        Assert.All(_host.World.LoadedScenes, s => Assert.DoesNotContain(s.RootObjects, r => r.Name == "Good"));
    }

    [Fact]
    public void A_load_held_from_activation_waits_at_ninety_percent()
    {
        var op = SceneManager.LoadSceneAsync(1);
        // Everything but activation goes ahead, so the load stops at 0.9 with its objects hidden.
        // Once allowed, a single step finishes it.
        op.AllowSceneActivation = false;

        _host.RunFrames(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.Null(GameObject.Find("LoginRoot"));

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("LoginRoot"));
    }

    [Fact]
    public void Background_loads_run_one_after_another_in_request_order()
    {
        var first = SceneManager.LoadSceneAsync(1);
        var second = SceneManager.LoadSceneAsync(0);

        // Either scene is small enough for one frame, yet the second load starts only after the
        // first is done. The later request therefore decides the final scene.
        _host.Step();
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        _host.Step();
        Assert.True(second.IsDone);
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("LoginRoot"));
    }

    [Fact]
    public void A_build_list_reads_from_a_json_array()
    {
        var list = SceneBuildList.FromJson("""["Main", "Login", "Game", "Battle"]""", "Config/scenes.json");

        Assert.Equal(4, list.Count);
        Assert.Equal("Battle", list.NameAt(3));
        // One past the end gives null, not an exception.
        Assert.Null(list.NameAt(4));
        // A duplicate name is refused, and the error points to the second occurrence, at index 1.
        var e = Assert.Throws<AssetFormatException>(() => SceneBuildList.FromJson("""["Main", "Main"]""", "Config/scenes.json"));
        Assert.Equal("[1]", e.Field);
    }

    [Fact]
    public void Scene_names_cannot_leave_the_scene_directory()
    {
        var outside = Path.Combine(Path.GetDirectoryName(_dir)!, "Outside.json");
        // The file really exists beside the scene directory, so the null below comes from refusing
        // the name and not from a missing file.
        File.WriteAllText(outside, Scene("Outside"));
        try
        {
            var source = new DirectorySceneSource(_dir);

            Assert.Null(source.ReadScene("../Outside"));
            Assert.NotNull(source.ReadScene("Main"));
        }
        finally
        {
            // Dispose removes only the scene directory, so this file has to be deleted here, even
            // if an assert fails.
            File.Delete(outside);
        }
    }
    /// <summary>
    /// A scene that names a light sets it in either mode, with or without an alpha. If it names
    /// none, a replacing load resets the light to 0.2, while an added scene leaves the 0.9 set
    /// beforehand.
    /// </summary>
    [Theory]
    [InlineData(LoadSceneMode.Single, "[0.5, 0.6, 0.7]", 0.5f, 0.6f, 0.7f)]
    [InlineData(LoadSceneMode.Additive, "[0.5, 0.6, 0.7, 1]", 0.5f, 0.6f, 0.7f)]
    [InlineData(LoadSceneMode.Single, null, 0.2f, 0.2f, 0.2f)]
    [InlineData(LoadSceneMode.Additive, null, 0.9f, 0.9f, 0.9f)]
    public void A_scene_brings_its_ambient_light_and_a_replacing_scene_without_one_brings_the_default(LoadSceneMode mode, string ambient, float r, float g, float b)
    {
        _host.World.Rendering.AmbientLight = new Color(0.9f, 0.9f, 0.9f);
        Write("Login", ambient == null ? Scene("LoginRoot") : $$"""{ "ambientLight": {{ambient}}, "objects": [] }""");

        SceneManager.LoadScene(1, mode);

        Assert.Equal(new Color(r, g, b), _host.World.Rendering.AmbientLight);
    }
}
