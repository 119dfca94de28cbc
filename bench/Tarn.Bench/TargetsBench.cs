using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tarn.ContentBuilder;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Bench;

/// <summary>
/// One frame of a battle with 100 role targets in the shipped battle scene (with its jump trees): the shipped
/// figures with their animators and head displays, each repeating a shipped AI file. "Ground" uses the files
/// whose steps stay on the ground (stand, dodge, run, wait); "All" every file, so flashes and tree jumps also
/// spawn and remove their effects.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TargetsBench
{
    private const int Targets = 100;
    private const double Frame = 1.0 / 60.0;
    private static readonly string[] s_figures = { "Battle/Role/Soldier", "Battle/Role/Guard", "Battle/Role/Raider", "Battle/Role/Lead" };
    private static readonly string[] s_groundFiles = { "ai_dodge_left", "ai_dodge_random", "ai_dodge_right", "ai_move_patrol", "ai_move_zigzag" };
    private static readonly string[] s_allFiles = { "ai_dodge_left", "ai_dodge_random", "ai_dodge_right", "ai_flash", "ai_mixed", "ai_move_patrol", "ai_move_zigzag", "ai_tree" };

    private string _root;
    private EngineWorld _world;

    [Params("Ground", "All")]
    public string AiFiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("tarn-targets-bench-").FullName;
        var streaming = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(RepositoryRoot(), "content"), streaming).Run(force: true);
        _world = new GameComposition { Engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = streaming } }.CreateWorld();
        _world.Log.Enabled = false;
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
        ExUIPackage.LoadPackage("Battle");

        var manager = LoadBattleScene(streaming);
        var fixedPoint = manager.Transform.Find("FixedPoint");
        manager._fixedTrans = fixedPoint;
        var files = AiFiles == "All" ? s_allFiles : s_groundFiles;
        for (var i = 0; i < Targets; i++)
        {
            // Ten rows of ten, two rows to each of the five stages, so every stage's tree has its jumpers.
            var item = new TargetItem
            {
                staticId = i, isTarget = true, hp = 100, modelScale = 1f,
                position = new Vector3(-6.3f + 1.4f * (i % 10), 0f, 6f + 30f * (i / 20) + 6f * (i / 10 % 2)),
            };
            var go = ResourceLoad.LoadPrefab(s_figures[i % s_figures.Length]);
            go.Transform.SetParent(fixedPoint, false);
            go.Transform.LocalPosition = item.position;
            manager.AddTarget(go, item);
            var role = go.GetOrAddComponent<BattleRoleBehaviour>();
            role.BattleMgr = manager;
            role.InitUI(item.hp, item.hp);
            var text = FileUtils.Instance.GetDataFromFile($"Config/Battle/AI/{files[i % files.Length]}.json")
                ?? throw new InvalidOperationException("the AI files are not where the stage spawn reads them");
            role.ToConfigAI(Encoding.UTF8.GetString(text), true);
            go.GetComponent<BattleAIBehaviour>().SetRun(true);
        }
        // Every step has run at least once: trails made, effects loaded, the steady state reached.
        for (var f = 0; f < 1200; f++) _world.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public void BattleFrame() => _world.Step(Frame);

    private static BattleManagerBehaviour LoadBattleScene(string streaming)
    {
        var dir = Path.Combine(streaming, GameBoot.ScenesFolder);
        SceneManager.Configure(SceneBuildList.FromJson(File.ReadAllText(Path.Combine(dir, GameBoot.SceneListFile)), GameBoot.SceneListFile),
            new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        SceneManager.LoadScene((int)SceneName.Battle);
        foreach (var root in SceneManager.GetActiveScene().RootObjects)
            if (root.GetComponent<BattleManagerBehaviour>() is { } manager) return manager;
        throw new InvalidOperationException("the battle scene has no manager");
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmarks from inside the repository");
    }
}
