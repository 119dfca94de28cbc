using Tarn.UI;
using System.Numerics;
using System.Text;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>
/// The shipped battle scene loaded on the shipped content, with its manager wired to the character, the stage
/// walk and a real Lua event function, and targets spawned from stage entries the way a stage spawns them:
/// template, placement, booking, the behaviour of their layer, their AI file and their entrance.
/// </summary>
public sealed class TargetBattle
{
    public TargetBattle(ShippedContent shipped, double frameDelta = 1.0 / 60.0)
    {
        Host = shipped.Content.Boot();
        Host.FrameDelta = frameDelta;
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ExUIPackage.LoadPackage("Battle");

        var dir = Path.Combine(Host.World.App.StreamingAssetsPath, GameBoot.ScenesFolder);
        SceneManager.Configure(SceneBuildList.FromJson(File.ReadAllText(Path.Combine(dir, GameBoot.SceneListFile)), GameBoot.SceneListFile),
            new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        Assert.NotNull(SceneManager.LoadScene((int)SceneName.Battle));
        foreach (var root in SceneManager.GetActiveScene().RootObjects)
            Manager ??= root.GetComponent<BattleManagerBehaviour>();
        Assert.NotNull(Manager);

        // The manager's own set-up may already have done some of this; what it left open is filled the same way.
        FixedPoint = Manager._fixedTrans ??= Manager.Transform.Find("FixedPoint");
        Manager._mainCamera ??= FixedPoint.Find("Main Camera").GetComponent<Camera>();
        if (Manager._roleBehaviour == null)
        {
            var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");
            Manager._roleBehaviour = lead.GetOrAddComponent<BattleRoleBehaviour>();
            lead.Transform.SetParent(FixedPoint, false);
            lead.Transform.LocalScale = new Vector3(0.8f);
        }
        if (Manager._passLevelBehaviour == null)
        {
            Manager._passLevelBehaviour = Manager.GameObject.GetOrAddComponent<BattlePassLevelBehaviour>();
            Manager._passLevelBehaviour.Init(Manager._roleBehaviour, Manager._mainCamera.Transform, 10f, Manager.OnPassLevelDone);
        }

        BattleScene.Lua(BattleScene.EventScripts);
        // The shipped scope, from the package the manager loaded when it was created, as the scripts hand it over.
        var scope = (UiComponent)UiPackage.CreateObject("Battle", "Com_Aim");
        UiRoot.Instance.AddChild(scope);
        Manager.InitLuaInfo(scope, InstanceManager.Lua.GetLuaFunction("OnBattleEvent"));
    }

    public EngineHost Host { get; }

    public BattleManagerBehaviour Manager { get; }

    public Transform FixedPoint { get; }

    public BattleRoleBehaviour Lead => Manager._roleBehaviour;

    public BattlePassLevelBehaviour Pass => Manager._passLevelBehaviour;

    public static TargetItem Entry(string modelPath, Vector3 position, string aiFile = null, int hp = 100, int staticId = 1) => new()
    {
        modelPath = modelPath, position = position, aiFile = aiFile, hp = hp, staticId = staticId,
        isTarget = true, modelScale = 1f, showType = ShowType.Show, delayTime = -1f,
    };

    /// <summary>Spawns <paramref name="item"/> under "FixedPoint" and starts its entrance; the object is returned.</summary>
    public GameObject Spawn(TargetItem item)
    {
        var go = ResourceLoad.LoadPrefab(item.modelPath);
        Assert.True(go != null, $"{item.modelPath} did not load");
        go.Transform.SetParent(FixedPoint, false);
        go.Transform.LocalPosition = item.position;
        go.Transform.LocalEulerAngles = item.angles;
        go.Transform.LocalScale = new Vector3(item.modelScale);
        Manager.AddTarget(go, item);

        BattleObjectBehaviour behaviour;
        switch ((BattleLayer)go.Layer)
        {
            case BattleLayer.BattleBarrel:
                behaviour = go.GetOrAddComponent<BrokenBehaviour>();
                behaviour.BattleMgr = Manager;
                break;
            case BattleLayer.BattleRole:
                var role = go.GetOrAddComponent<BattleRoleBehaviour>();
                role.BattleMgr = Manager;
                role.InitUI(item.hp, item.hp);
                behaviour = role;
                break;
            default:
                behaviour = go.GetOrAddComponent<BattleObjectBehaviour>();
                break;
        }
        if (!string.IsNullOrEmpty(item.aiFile))
        {
            var text = FileUtils.Instance.GetDataFromFile($"Config/Battle/AI/{item.aiFile}.json");
            Assert.True(text != null, $"no AI file {item.aiFile}");
            behaviour.ToConfigAI(Encoding.UTF8.GetString(text), true);
        }
        var born = go.GetOrAddComponent<BattleBornBehaviour>();
        born.InitShowData(item.delayTime, item.showType);
        born.PlayBorn();
        return go;
    }

    /// <summary>A role spawned at once with its AI running, as it stands once its entrance has ended.</summary>
    public BattleRoleBehaviour Role(string modelPath, Vector3 position, string aiFile = null, int hp = 100, int staticId = 1)
    {
        var role = Spawn(Entry(modelPath, position, aiFile, hp, staticId)).GetComponent<BattleRoleBehaviour>();
        role.GetComponent<BattleAIBehaviour>()?.SetRun(true);
        return role;
    }

    /// <summary>A role with one step, built from its data the way an AI file entry is.</summary>
    public BattleRoleBehaviour RoleWithStep(Vector3 position, AIType type, string stepJson, int hp = 100)
    {
        var role = Role("Battle/Role/Soldier", position, hp: hp);
        var json = "{\"aiItems\":[{\"uId\":1,\"aiType\":" + (int)type + ",\"aiJson\":" + System.Text.Json.JsonSerializer.Serialize(stepJson) + "}]}";
        role.ToConfigAI(json, true);
        role.GetComponent<BattleAIBehaviour>().SetRun(true);
        return role;
    }

    /// <summary>Every event so far, one line each: the name and the arguments as text.</summary>
    public string[] Events()
    {
        // The per-frame event says nothing about the targets.
        var all = (string)BattleScene.Lua("return table.concat(events, ';')")[0];
        return all.Length == 0 ? Array.Empty<string>() : all.Split(';').Where(e => e != "BattleUpdate").ToArray();
    }

    public static string State(Component c) => TestTargets.State(c);

    /// <summary>The role's head display object (the child carrying the world panel).</summary>
    public static GameObject Display(BattleRoleBehaviour role)
    {
        foreach (var child in role.Transform.Children)
            if (child.GetComponent<Tarn.UI.UiWorldPanel>() != null) return child.GameObject;
        return null;
    }

    /// <summary>The number of log lines so far, to look at what a test's own actions log.</summary>
    public int LogMark => Host.Log.Lines.Count;

    /// <summary>Warnings and errors logged after <paramref name="mark"/>.</summary>
    public string[] ComplaintsSince(int mark) =>
        Host.Log.Lines.Skip(mark).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray();
}
