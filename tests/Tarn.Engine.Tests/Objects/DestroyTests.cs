/*
 * Checks when destroyed objects really go away and what survives a change of scenes. Destroy only
 * marks an object; the removal happens while the host steps a frame, so the tests look at the
 * state both before and after Step. GameObjects are created without naming a host and land in the
 * active scene of the host held by the test instance.
 */
namespace Tarn.Engine.Tests.Objects;

public sealed class DestroyTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Shared by all instances to record the order across objects, so a test must clear it
        /// first.
        /// </summary>
        public static readonly List<string> Destroyed = new();
        protected internal override void OnDestroy() => Destroyed.Add(Name);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        Marker.Destroyed.Clear();
        var parent = new GameObject("parent");
        parent.AddComponent<Marker>();
        var child = new GameObject("child");
        child.AddComponent<Marker>();
        child.Transform.SetParent(parent.Transform);

        EngineObject.Destroy(parent);
        // Until the frame runs, the marked parent keeps its child and its place among the scene's
        // roots.
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Contains(parent, _host.World.ActiveScene.RootObjects);

        _host.Step();
        // Children get OnDestroy before their parent, so a parent's callback runs after those of
        // its children.
        Assert.Equal(new[] { "child", "parent" }, Marker.Destroyed);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Reparenting_before_destroy_removes_it_from_the_old_parent_at_once()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var park = new GameObject("park");

        child.Transform.SetParent(park.Transform);
        EngineObject.Destroy(child);
        // The old parent loses the child through SetParent, without waiting for the deferred
        // removal; code that counts children in the same frame depends on this.
        Assert.Equal(0, parent.Transform.ChildCount);
        _host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, park.Transform.ChildCount);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var go = new GameObject("fx");
        // The delay runs on game time: 0.4 s passes, 2 s at scale 0 add nothing, and 0.2 s more
        // gives 0.6, past the 0.5 limit.
        EngineObject.Destroy(go, 0.5f);
        _host.RunSeconds(0.4);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 0;
        _host.RunSeconds(2);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 1;
        _host.RunSeconds(0.2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Objects_marked_to_survive_move_to_the_persistent_scene()
    {
        var keep = new GameObject("keep");
        var child = new GameObject("child");
        child.Transform.SetParent(keep.Transform);
        // Called on the child, yet the root moves as well: the whole tree changes scene together.
        EngineObject.DontDestroyOnLoad(child);
        Assert.Same(_host.World.PersistentScene, keep.Scene);
        Assert.Same(_host.World.PersistentScene, child.Scene);

        var drop = new GameObject("drop");
        // Replacing the scenes destroys their objects at once, with no Step in between.
        _host.World.ReplaceScenes(new Scene("Next", 1));
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
    }
}
