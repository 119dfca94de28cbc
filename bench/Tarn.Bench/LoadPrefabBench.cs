/*
 * Builds a small content tree into bundles, then times loading one prefab from them. Setup writes
 * the sources, runs the content build and creates a world on its output, in that order because
 * each step reads what the previous one left. Both benchmarks load and destroy the same prefab,
 * and differ only in whether the bundles are reset afterwards.
 */
using BenchmarkDotNet.Attributes;
using Tarn.ContentBuilder;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>LoadPrefab of a template whose bundle depends on two others: with its bundles closed (cold) and open (warm).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LoadPrefabBench
{
    private string _root;
    private EngineWorld _world;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("tarn-prefab-bench-").FullName;
        var src = Path.Combine(_root, "content");
        // Paths are relative to the content source folder: "assets/Common/Red.mat.json" lands in
        // content/assets/Common, which is created on demand.
        void Write(string rel, string text)
        {
            var path = Path.Combine(src, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Write("assets/Meshes/Box.mesh.json", """{"primitive":"Cube"}""");
        Write("assets/Common/Red.mat.json", """{"color":[1,0,0,1]}""");
        // The mesh and material are named by lower-case bundle paths, so
        // assets/Meshes/Box.mesh.json is referred to as
        // assets/runresource/assetbundle/meshes/box.mesh. Renaming a source means changing its
        // reference here too.
        Write("assets/Battle/Role/Lead.prefab.json", """
            {"name":"Lead","children":[{"name":"Body","components":[
              {"type":"MeshFilter","fields":{"Mesh":"assets/runresource/assetbundle/meshes/box.mesh"}},
              {"type":"MeshRenderer","fields":{"Material":"assets/runresource/assetbundle/common/red.mat"}},
              {"type":"BoxCollider"}]},
              {"name":"Head","position":[0,1.7,0],"components":[{"type":"SphereCollider"}]}]}
            """);
        var streaming = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(src, streaming).Run(force: true);
        _world = new GameComposition { Engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = streaming } }.CreateWorld();
        _world.Log.Enabled = false;
        ResourceLoad.InitResourceLoad();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Opens three bundles, reads the template and its mesh and material, instantiates; then closes everything again.</summary>
    [Benchmark]
    public GameObject Cold()
    {
        var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");
        EngineObject.DestroyImmediate(lead);
        // Without this reset the next invocation would find the bundles open and measure the warm
        // case.
        AssetBundleManager.ResetAll();
        return lead;
    }

    /// <summary>Bundles and template already loaded: the lookup, the bind and the instantiation.</summary>
    [Benchmark]
    public GameObject Warm()
    {
        // The first call still has to open the bundles; with no reset here, later calls reuse
        // them.
        var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");
        // Destroying each instance keeps objects from piling up in the world across invocations.
        EngineObject.DestroyImmediate(lead);
        return lead;
    }
}
