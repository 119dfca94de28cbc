/*
 * Checks the layers of an EngineWorld, which are objects made on first request, kept one per type
 * and disposed with the world. Small private layers write to a shared list as they end, so the
 * tests can read the order of disposal. Bundles and Java class registrations are tied to the world
 * in the same way and must be gone once it ends.
 */
namespace Tarn.Engine.Tests;

public sealed class EngineWorldLayerTests : IDisposable
{
    private readonly List<string> _ended = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-layers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Lower(List<string> ended) : IDisposable
    {
        public void Dispose() => ended.Add("lower");
    }

    /// <summary>A layer built on the lower one: it makes that one first, and still reaches it while it ends.</summary>
    private sealed class Upper : IDisposable
    {
        private readonly List<string> _ended;

        public Upper(List<string> ended)
        {
            _ended = ended;
            // Runs inside the factory of the upper layer, so the lower one is finished and added
            // first. That makes the upper layer the newer of the two and the first to end.
            EngineWorld.Current.GetOrAddLayer(() => new Lower(ended));
        }

        /// <summary>
        /// Looks the lower layer up during disposal, which works only while the world is still
        /// current and still holds it.
        /// </summary>
        public void Dispose() => _ended.Add(EngineWorld.Current.GetLayer<Lower>() != null ? "upper, lower still there" : "upper alone");
    }

    [Fact]
    public void Layers_are_made_once_and_end_newest_first_before_the_world_closes_its_bundles()
    {
        var path = Path.Combine(_dir, "a.bundle");
        new AssetBundleWriter("res/a.bundle").AddText("assets/a.txt", AssetKind.Text, "a").Save(path);
        var world = new EngineWorld();
        var upper = world.GetOrAddLayer(() => new Upper(_ended));
        // The second factory is not run; the layer made by the first call is returned.
        Assert.Same(upper, world.GetOrAddLayer(() => new Upper(_ended)));
        var bundle = AssetBundle.LoadFromFile(path);
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        world.Dispose();

        // Newest first, so a layer can still use the ones it was built on while it ends.
        Assert.Equal(["upper, lower still there", "lower"], _ended);
        Assert.True(bundle.IsUnloaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Each_world_has_its_own_layers_and_java_classes()
    {
        // The block ends the first world before the check below, leaving no current world in
        // between.
        using (var first = new EngineHost())
        {
            first.World.GetOrAddLayer(() => new Lower(_ended));
            JavaBridge.Register(new JavaClassDefinition("com.example.Once"));
            Assert.True(JavaBridge.IsRegistered("com.example.Once"));
        }
        Assert.False(JavaBridge.IsRegistered("com.example.Once"));

        using var second = new EngineHost();
        Assert.Null(second.World.GetLayer<Lower>());
        // The name is free again in the new world.
        JavaBridge.Register(new JavaClassDefinition("com.example.Once"));
        // The single entry comes from the first world; the second never made a Lower.
        Assert.Equal(["lower"], _ended);
    }

    [Fact]
    public void No_layer_can_join_a_world_that_is_ending()
    {
        var world = new EngineWorld();
        Exception refused = null;
        // This layer's Dispose runs the callback in the middle of the world's own disposal, the
        // one moment at which adding a layer must be refused.
        world.GetOrAddLayer(() => new Ending(() =>
        {
            try
            {
                world.GetOrAddLayer(() => new Lower(_ended));
            }
            catch (ObjectDisposedException e)
            {
                // Keeps the exception for the check after disposal, as asserting in here would
                // throw out of a Dispose.
                refused = e;
            }
        }));
        world.Dispose();
        Assert.NotNull(refused);
        // No Lower was disposed, so the refused layer did not slip into the world.
        Assert.Empty(_ended);
    }

    private sealed class Ending(Action atEnd) : IDisposable
    {
        public void Dispose() => atEnd();
    }
}
