/*
 * Exercises ObjectTreeWriter and ObjectTreeReader, which turn object trees and scenes into JSON
 * and back. BuildRole makes a tree whose Everything component has members of many kinds, and tests
 * write it, read it and compare both the text and the values. Other tests feed hand-written JSON
 * to check reference lookup, when Awake runs, and which field an AssetFormatException names. The
 * static Everything.Made list records the instances built, so failure tests can check that they
 * were destroyed; the constructor empties it before each test.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Serialization;

public sealed class ObjectTreeTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ComponentTypeRegistry _types = ComponentTypeRegistry.CreateWithEngineTypes();
    private readonly AssetTable _assets = new();
    /// <summary>
    /// Registered in the asset table by the constructor, so it is written as a path and must come
    /// back as this same instance.
    /// </summary>
    private readonly AnimationClip _clip = new("wave", 1f, 30f, Array.Empty<AnimationTrack>());

    public enum Mood { Calm, Angry }

    [Serializable]
    public sealed class Stage
    {
        public string Name = "";
        public int Level;
        public Vector3 Offset;
    }

    [Serializable]
    public struct Span
    {
        public float Min;
        public float Max;
    }

    public sealed class Everything : Behaviour
    {
        /// <summary>
        /// Static because a failed read returns no tree through which its components could be
        /// reached. xUnit runs the tests of one class one after another, so they don't disturb each
        /// other's entries.
        /// </summary>
        public static readonly List<Everything> Made = new();

        public int Count;
        public float Speed;
        public double Precise;
        public long Big;
        public byte Small;
        public uint Flags;
        public bool On;
        public string Label;
        public Mood Mood;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        /// <summary>
        /// The default of a Quaternion struct is all zeros, which is no rotation, so the identity
        /// is set explicitly.
        /// </summary>
        public Quaternion Turn = Quaternion.Identity;
        public Color Tint;
        public int[] Numbers;
        public List<string> Words;
        public List<Vector3> Points;
        public GameObject Other;
        public Transform Head;
        public Everything Twin;
        public List<Transform> Stages;
        public AnimationClip Clip;
        public Stage Nested;
        public List<Stage> NestedList;
        public Span Range;
        /// <summary>
        /// A delegate has no JSON form here: the round trip leaves it null, and a file that names
        /// it is rejected even when the value is null.
        /// </summary>
        public Action Callback;
        public Dictionary<string, int> Map = new();
        [SerializeField] private int _secret;

        public Everything() => Made.Add(this);

        public float Scale { get; set; } = 1f;

        public int Secret
        {
            get => _secret;
            init => _secret = value;
        }

        public int AwakeCount { get; private set; }

        /// <summary>What Awake saw of the referenced sibling: its fields are filled before any Awake runs.</summary>
        public string SeenInAwake { get; private set; }

        /// <summary>
        /// Twin may be null, and then SeenInAwake stays null as well. A null there can therefore
        /// mean no twin, or a twin whose Label was not yet filled.
        /// </summary>
        protected internal override void Awake()
        {
            AwakeCount++;
            SeenInAwake = Twin?.Label;
        }

        /// <summary>
        /// An init accessor can't be used once AddComponent has returned the object, so tests set
        /// the private field through this method.
        /// </summary>
        public void SetSecret(int value) => _secret = value;
    }

    public ObjectTreeTests()
    {
        // Must run before the test builds anything, since instances left by an earlier test would
        // upset the count and the destroyed checks.
        Everything.Made.Clear();
        _types.Register(typeof(Everything));
        _assets.Add("Anim/wave.anim", _clip);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each access makes a new reader over the same registry and table, so assets a test adds later
    /// are still found.
    /// </summary>
    private ObjectTreeReader Reader => new(_types, _assets);

    private ObjectTreeWriter Writer => new(_types, _assets);

    /// <summary>
    /// Child order matters to the tests: Head is child 0 and the two objects named Stage are 1 and
    /// 2, the last one inactive. Of the two Everything components, the first holds the values and
    /// the second is its disabled twin.
    /// </summary>
    private GameObject BuildRole()
    {
        var role = new GameObject("Role") { Layer = 12, Tag = "Enemy" };
        role.Transform.LocalPosition = new Vector3(1, 2, 3);
        role.Transform.LocalEulerAngles = new Vector3(10, 200, 30);
        role.Transform.LocalScale = new Vector3(2, 2, 2);
        var head = new GameObject("Head");
        head.Transform.SetParent(role.Transform, false);
        var twinA = new GameObject("Stage");
        twinA.Transform.SetParent(role.Transform, false);
        var twinB = new GameObject("Stage");
        twinB.Transform.SetParent(role.Transform, false);
        twinB.SetActive(false);

        var e = role.AddComponent<Everything>();
        var twin = role.AddComponent<Everything>();
        twin.Label = "the twin";
        twin.Enabled = false;
        e.Count = -7;
        e.Speed = 0.1f;
        e.Precise = Math.PI;
        // Extremes such as long.MinValue, byte 255 and uint.MaxValue show that numbers survive
        // without being narrowed or passed through a float, which could not hold them exactly.
        e.Big = long.MinValue;
        e.Small = 255;
        e.Flags = uint.MaxValue;
        e.On = true;
        e.Label = "héllo \"quoted\" 世界";
        e.Mood = Mood.Angry;
        e.V2 = new Vector2(1.5f, -2);
        e.V3 = new Vector3(0.25f, 1e-7f, 3e9f);
        e.V4 = new Vector4(1, 2, 3, 4);
        e.Turn = EulerMath.FromEuler(0, 90, 0);
        e.Tint = new Color(1, 0.5f, 0.25f, 0.75f);
        e.Numbers = new[] { 1, 2, 3 };
        e.Words = new List<string> { "a", "", null };
        e.Points = new List<Vector3> { Vector3.One };
        e.Other = head;
        e.Head = head.Transform;
        e.Twin = twin;
        // The first two targets share the path "Stage", so a name alone can't tell them apart, and
        // the third is the root that owns the component.
        e.Stages = new List<Transform> { twinA.Transform, twinB.Transform, role.Transform };
        e.Clip = _clip;
        e.Nested = new Stage { Name = "n", Level = 2, Offset = Vector3.UnitY };
        // The null element checks that a list keeps its empty slots instead of dropping them or
        // filling them with a default Stage.
        e.NestedList = new List<Stage> { new() { Name = "x" }, null };
        e.Range = new Span { Min = 1, Max = 2 };
        e.Callback = () => { };
        e.Scale = 0.5f;
        e.SetSecret(42);
        return role;
    }

    [Fact]
    public void A_tree_written_and_read_back_is_written_the_same_and_holds_the_same_values()
    {
        var json = Writer.WriteTemplate(BuildRole(), "Battle/Role.prefab");

        var copy = Reader.ReadTemplate(json, "Battle/Role.prefab");

        // Comparing the whole text catches any written member that changed on the way, including
        // ones without an assert of their own below.
        Assert.Equal(json, Writer.WriteTemplate(copy, "Battle/Role.prefab"));
        Assert.Equal(12, copy.Layer);
        Assert.Equal("Enemy", copy.Tag);
        // The angle must come back as 200 and not as the equivalent -160; three decimals leave
        // room for rounding in the rotation.
        Assert.Equal(200f, copy.Transform.LocalEulerAngles.Y, 3);
        Assert.False(copy.Transform.GetChild(2).GameObject.ActiveSelf);
        var parts = copy.GetComponents<Everything>();
        var e = parts[0];
        Assert.False(parts[1].Enabled);
        Assert.Same(parts[1], e.Twin);
        Assert.Same(copy.Transform.Find("Head"), e.Head);
        Assert.Same(e.Head.GameObject, e.Other);
        // Both Stage children must resolve to their own object in the right order. If the lookup
        // took the first match by name, child 1 would appear twice.
        Assert.Equal(new[] { copy.Transform.GetChild(1), copy.Transform.GetChild(2), copy.Transform }, e.Stages);
        Assert.Same(_clip, e.Clip);
        Assert.Equal("héllo \"quoted\" 世界", e.Label);
        Assert.Equal((Math.PI, long.MinValue, (byte)255, uint.MaxValue, 0.1f, 3e9f), (e.Precise, e.Big, e.Small, e.Flags, e.Speed, e.V3.Z));
        Assert.Equal(Mood.Angry, e.Mood);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), e.Tint);
        Assert.Equal(new List<string> { "a", "", null }, e.Words);
        Assert.Equal(2, e.Nested.Level);
        Assert.Null(e.NestedList[1]);
        Assert.Equal(2f, e.Range.Max);
        Assert.Equal(0.5f, e.Scale);
        Assert.Equal(42, e.Secret);
        Assert.Null(e.Callback);
    }

    [Fact]
    public void Engine_components_keep_their_settings_through_a_file_and_through_instantiation()
    {
        var controller = new AnimatorController("role", new[] { new AnimatorState("stand", _clip, loop: true) });
        var sound = new AudioClip("shot", 1, 8000, new short[800]);
        // Both assets need a path in the table before the write, because the writer throws for an
        // asset it can't name.
        _assets.Add("Anim/role.controller", controller);
        _assets.Add("Audio/shot.wav", sound);
        var fx = new GameObject("Fx");
        // Deactivated before the components are added, so the source object stays inactive while
        // it is being set up.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        ps.ColorOverLifetime = new ParticleGradient(Color.White, Color.Clear);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        var audio = fx.AddComponent<AudioSource>();
        audio.Clip = sound;
        audio.Volume = 0.25f;
        audio.PlayOnAwake = false;
        var animator = fx.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Speed = 1.5f;

        var json = Writer.WriteTemplate(fx, "Battle/Effect/Fx.prefab");
        var template = Reader.ReadTemplate(json, "Battle/Effect/Fx.prefab");
        var live = EngineObject.Instantiate(template);
        // The name is part of the JSON, so it is set to the template's name to keep the comparison
        // about the component settings.
        live.Name = "Fx";

        Assert.Equal(json, Writer.WriteTemplate(live, "Battle/Effect/Fx.prefab"));
        Assert.Equal(12, live.GetComponent<ParticleSystem>().Bursts[0].Count);
        Assert.Same(sound, live.GetComponent<AudioSource>().Clip);
        Assert.Same(controller, live.GetComponent<Animator>().Controller);
        Assert.Contains("\"Controller\": \"Anim/role.controller\"", json);
        Assert.Contains("\"SimulationSpace\": \"World\"", json);
    }

    [Fact]
    public void A_template_stays_dormant_and_out_of_every_scene_until_instantiated()
    {
        var json = Writer.WriteTemplate(BuildRole(), "Battle/Role.prefab");

        var template = Reader.ReadTemplate(json, "Battle/Role.prefab");

        Assert.Null(template.Scene);
        // The template's components have never had Awake called, although they are fully filled;
        // Instantiate is what wakes the copy, exactly once.
        Assert.All(template.GetComponents<Everything>(), e => Assert.Equal(0, e.AwakeCount));
        var live = EngineObject.Instantiate(template);
        var e = live.GetComponent<Everything>();
        Assert.Equal(1, e.AwakeCount);
        Assert.Equal(0.5f, e.Scale);
        Assert.Equal(42, e.Secret);
        // The reference between siblings must be moved to the live copy's second component and not
        // keep pointing at the template's.
        Assert.Same(live.GetComponents<Everything>()[1], e.Twin);
        Assert.Same(_host.World.ActiveScene, live.Scene);
    }

    [Fact]
    public void Reading_a_live_tree_wakes_it_only_once_every_object_and_member_is_in_place()
    {
        var parent = new GameObject("Holder").Transform;

        // The empty path means Role itself, and index 1 picks its second Everything. That twin's
        // Label comes later in the file than the reference, so the first component's Awake sees
        // "filled" only if all members are set before anything wakes.
        var role = Reader.Read("""
            { "name": "Role", "components": [
                { "type": "Everything", "fields": { "Twin": { "path": "", "index": 1 } } },
                { "type": "Everything", "fields": { "Label": "filled" } } ],
              "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Everything" } ] } ] }
            """, "Battle/Role.prefab", parent);

        Assert.Same(parent, role.Transform.Parent);
        var e = role.GetComponent<Everything>();
        Assert.Equal(1, e.AwakeCount);
        Assert.Equal("filled", e.SeenInAwake);
        // A component on an inactive object is built and filled, but its Awake doesn't run.
        Assert.Equal(0, role.Transform.Find("Hidden").GetComponent<Everything>().AwakeCount);
    }

    [Fact]
    public void A_scene_file_holds_several_roots_that_refer_to_each_other()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var child = new GameObject("C");
        child.Transform.SetParent(b.Transform, false);
        // A refers to a child of B, a root that comes later in the file, so the reader can't
        // resolve references until all the roots exist.
        a.AddComponent<Everything>().Head = child.Transform;
        var json = Writer.WriteScene(new[] { a, b }, "Scenes/Test");
        var scene = new Scene("Test", -1);

        var roots = Reader.ReadScene(json, "Scenes/Test", scene);

        Assert.Equal(new[] { "A", "B" }, scene.RootObjects.Select(r => r.Name));
        Assert.Same(roots[1].Transform.Find("C"), roots[0].GetComponent<Everything>().Head);
        // In a scene the path starts with the name of the root, "B/C", whereas paths in a template
        // start below its single root.
        Assert.Contains("\"Head\": \"B/C\"", json);
    }

    [Fact]
    public void Enums_read_by_name_or_number_and_short_or_full_type_names_resolve()
    {
        // The number 1 gives Angry, as Calm is 0. The second type is a nested class, whose
        // reflection name joins the outer and inner names with a plus sign. The object has no
        // name, so it gets "GameObject".
        var role = Reader.Read("""
            { "components": [ { "type": "Everything", "fields": { "Mood": 1 } },
                              { "type": "Tarn.Engine.Tests.Serialization.ObjectTreeTests+Everything", "fields": { "Mood": "Calm" } },
                              { "type": "Tarn.Engine.Animator" } ] }
            """, "x");

        var parts = role.GetComponents<Everything>();
        Assert.Equal((Mood.Angry, Mood.Calm), (parts[0].Mood, parts[1].Mood));
        Assert.NotNull(role.GetComponent<Animator>());
        Assert.Equal("GameObject", role.Name);
    }

    /// <summary>
    /// The expected field shows how a location is spelled: a slash leads to a child object, a dot
    /// to one of the object's own keys, and a colon to a component's member, as in "R/B.layer" and
    /// "R:Everything.Count". Values just past a limit are included, such as 256 for a byte and
    /// layer 32, and 1e400 is too large for a float. Text that isn't complete JSON has no location,
    /// so its field is "json".
    /// </summary>
    public static TheoryData<string, string> BadTrees => new()
    {
        { """{ "name": "R", "components": [ { "type": "Nope" } ] }""", "R.components[0].type" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Cout": 1 } } ] }""", "R:Everything.Cout" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Count": "7" } } ] }""", "R:Everything.Count" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Small": 256 } } ] }""", "R:Everything.Small" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Mood": "Sad" } } ] }""", "R:Everything.Mood" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "V3": [1, 2] } } ] }""", "R:Everything.V3" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Numbers": [1, 2.5] } } ] }""", "R:Everything.Numbers[1]" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Head": "Body/Head" } } ] }""", "R:Everything.Head" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Twin": { "path": "", "index": 3 } } } ] }""", "R:Everything.Twin" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Clip": "Anim/none.anim" } } ] }""", "R:Everything.Clip" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Nested": { "Levle": 1 } } } ] }""", "R:Everything.Nested.Levle" },
        { """{ "name": "R", "components": [ { "type": "Everything", "fields": { "Callback": null } } ] }""", "R:Everything.Callback" },
        { """{ "name": "R", "components": [ { "type": "Animator", "fields": { "Speed": 1e400 } } ] }""", "R:Animator.Speed" },
        { """{ "name": "R", "components": [ { "type": "Animator", "enabled": "no" } ] }""", "R.components[0].enabled" },
        { """{ "name": "R", "children": [ { "name": "B", "layer": 32 } ] }""", "R/B.layer" },
        { """{ "name": "R", "children": [ { "name": "B", "positon": [0, 0, 0] } ] }""", "R/B.positon" },
        { """{ "name": "R", "children": {} }""", "R.children" },
        { """{ "name": "R" """, "json" },
    };

    [Theory]
    [MemberData(nameof(BadTrees))]
    public void Bad_data_names_the_asset_and_field_and_leaves_nothing_behind(string json, string field)
    {
        var rootsBefore = _host.World.ActiveScene.RootObjects.Count;

        // Most of these fail once objects and components exist already (members are filled last).
        var e = Assert.Throws<AssetFormatException>(() => Reader.Read(json, "Battle/Bad.prefab"));

        Assert.Equal("Battle/Bad.prefab", e.Asset);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("Asset 'Battle/Bad.prefab': field '" + field + "'", e.Message);
        Assert.Equal(rootsBefore, _host.World.ActiveScene.RootObjects.Count);
        // Assert.All passes on an empty list, so for rows that fail before an Everything exists,
        // such as the unknown type, the root count above is the check that counts.
        Assert.All(Everything.Made, made => Assert.True(made.IsDestroyed));
        Assert.All(Everything.Made, made => Assert.Equal(0, made.AwakeCount));
    }

    [Fact]
    public void A_partly_built_scene_is_destroyed_when_a_later_object_is_bad()
    {
        // A and its child A1 are valid; only B is wrong, with a boolean for an int. The three
        // instances counted below show that the whole scene was built before the failure, and all
        // of it must go, including the valid root.
        var json = """
            { "objects": [ { "name": "A", "components": [ { "type": "Everything" } ], "children": [ { "name": "A1", "components": [ { "type": "Everything" } ] } ] },
                           { "name": "B", "components": [ { "type": "Everything", "fields": { "Count": true } } ] } ] }
            """;
        var scene = new Scene("Broken", -1);

        var e = Assert.Throws<AssetFormatException>(() => Reader.ReadScene(json, "Scenes/Broken", scene));

        Assert.Equal("B:Everything.Count", e.Field);
        Assert.Empty(scene.RootObjects);
        Assert.Equal(3, Everything.Made.Count);
        Assert.All(Everything.Made, made => Assert.True(made.IsDestroyed));
    }

    [Fact]
    public void Writing_a_reference_outside_the_tree_or_an_unknown_asset_fails_with_the_field()
    {
        var outside = new GameObject("Elsewhere");
        var role = new GameObject("Role");
        var e = role.AddComponent<Everything>();
        e.Other = outside;

        var outsideError = Assert.Throws<AssetFormatException>(() => Writer.WriteTemplate(role, "Battle/Role.prefab"));
        // Cleared so that the second write gets past this member and fails on the clip, which was
        // never added to the asset table.
        e.Other = null;
        e.Clip = new AnimationClip("loose", 1f, 30f, Array.Empty<AnimationTrack>());
        var assetError = Assert.Throws<AssetFormatException>(() => Writer.WriteTemplate(role, "Battle/Role.prefab"));

        Assert.Equal("Role:Everything.Other", outsideError.Field);
        Assert.Equal("Role:Everything.Clip", assetError.Field);
    }

    [Fact]
    public void Sibling_names_that_cannot_be_told_apart_are_written_as_indices()
    {
        var root = new GameObject("Root");
        // Each name is troublesome in its own way: two are equal, "#1" looks like an index, and
        // "a/b" contains the path separator. Writing "#" and the child's position avoids all
        // three, so the first child becomes "#0" and the last "#3".
        foreach (var name in new[] { "Twin", "Twin", "#1", "a/b" })
            new GameObject(name).Transform.SetParent(root.Transform, false);
        var e = root.AddComponent<Everything>();
        e.Stages = root.Transform.Children.ToList();

        var json = Writer.WriteTemplate(root, "t");
        var copy = Reader.ReadTemplate(json, "t");

        Assert.Contains("\"#0\",", json);
        Assert.Contains("\"#3\"", json);
        Assert.Equal(copy.Transform.Children, copy.GetComponent<Everything>().Stages);
    }

    [Fact]
    public void Component_names_are_unique_per_registry()
    {
        // This registry starts without the engine types. Animator is therefore unknown by its
        // short name, but its full name is still written and resolved.
        var types = new ComponentTypeRegistry();
        types.Register(typeof(Everything));

        Assert.Equal("Everything", types.NameOf(typeof(Everything)));
        Assert.Equal(typeof(Animator).FullName, types.NameOf(typeof(Animator)));
        Assert.Equal(typeof(Animator), types.Resolve("Tarn.Engine.Animator"));
        Assert.Null(types.Resolve("Animator"));
        Assert.Throws<InvalidOperationException>(() => types.Register(typeof(Clash.Everything)));
    }
}

/// <summary>
/// Supplies a second component type whose short name is also Everything, so that registering both
/// in one registry has to throw.
/// </summary>
public static class Clash
{
    public sealed class Everything : Component { }
}
