namespace Tarn.Engine;

/// <summary>
/// Reads object-tree files (templates and scenes) into scene objects. Trees are built detached and
/// dormant; only a complete tree is attached and given its lifecycle (Awake, OnEnable). Bad data
/// throws <see cref="AssetFormatException"/> naming the asset and the field, and leaves nothing behind.
/// </summary>
public sealed class ObjectTreeReader
{
    public ObjectTreeReader(ComponentTypeRegistry? types = null, IAssetResolver? assets = null)
    {
        Types = types ?? ComponentTypeRegistry.Default;
        Assets = assets;
    }

    public ComponentTypeRegistry Types { get; }

    /// <summary>Loads asset references; null means a file with asset references cannot be read.</summary>
    public IAssetResolver? Assets { get; }

    /// <summary>
    /// A template: the tree stays detached (in no scene) and dormant (no lifecycle has run), ready to be
    /// instantiated as often as needed.
    /// </summary>
    public GameObject ReadTemplate(string json, string assetName)
    {
        using var build = new ObjectTreeBuild(this, json, assetName, isScene: false);
        build.RunToEnd();
        return build.Roots[0];
    }

    /// <summary>A live object: attached under <paramref name="parent"/> (or as a root of the active scene) and woken.</summary>
    public GameObject Read(string json, string assetName, Transform? parent = null)
    {
        var world = EngineWorld.Require();
        var root = ReadTemplate(json, assetName);
        if (parent != null) root.Transform.SetParent(parent, false);
        else root.MoveToScene(world.ActiveScene);
        ObjectCloner.ActivateTree(root, world);
        return root;
    }

    /// <summary>A scene file's root objects, added to <paramref name="scene"/> and woken.</summary>
    public IReadOnlyList<GameObject> ReadScene(string json, string assetName, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = BeginScene(json, assetName);
        build.RunToEnd();
        Activate(build.Roots, scene);
        build.SceneSettings?.ApplyTo(EngineWorld.Require().Rendering, replacing: false);
        return build.Roots.ToArray();
    }

    /// <summary>
    /// Builds a scene file's objects, every reference resolved, and destroys them unwoken: what a load would refuse
    /// throws <see cref="AssetFormatException"/> here, and nothing of the scene runs.
    /// </summary>
    public void CheckScene(string json, string assetName)
    {
        using var build = BeginScene(json, assetName);
        build.RunToEnd();
        build.Abort();
    }

    internal ObjectTreeBuild BeginScene(string json, string assetName) => new(this, json, assetName, isScene: true);

    /// <summary>Puts built roots into <paramref name="scene"/>, then runs the lifecycle of the whole set.</summary>
    internal static void Activate(IReadOnlyList<GameObject> roots, Scene scene)
    {
        var world = EngineWorld.Require();
        foreach (var root in roots) root.MoveToScene(scene);
        foreach (var root in roots) ObjectCloner.ActivateTree(root, world);
    }
}
