/*
 * Stages a fixed battle tableau for one screenshot. Start finds the battle manager among the
 * active scene's roots, parents the figures and the barrel to its "FixedPoint" rig and sets the AI
 * runners going. Update then counts frames and triggers the death and the break through the
 * references Start stored. The battle scene must already be loaded when this component starts,
 * because the rig is looked up there.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.BattleStage;

/// <summary>Spawns the posed targets under the battle rig and fires the kill and the barrel break on cue.</summary>
public sealed class StagedTargets : Behaviour
{
    public const int ShotFrame = 150;
    /// <summary>
    /// Frame 136, so the death has played for 14 frames at frame 150, and the break at 145 for 5.
    /// Passing another frame count on the command line moves the picture but not these cues.
    /// </summary>
    private const int KillFrame = ShotFrame - 14;
    private const int BreakFrame = ShotFrame - 5;

    private const string RunLeg = """{"aiItems":[{"uId":1,"aiType":2,"aiJson":"{\"moveList\":[{\"x\":2.2,\"y\":0,\"z\":-9.5},{\"x\":-1.8,\"y\":0,\"z\":-9.5}],\"spaceTime\":0,\"runTime\":2.5,\"easeType\":0}"}]}""";
    private const string TreeJump = """{"aiItems":[{"uId":1,"aiType":5,"aiJson":"{\"jumpTime\":1,\"treeTime\":20}"}]}""";

    private BattleRoleBehaviour _dying;
    private BrokenBehaviour _barrel;
    private int _frame;

    protected override void Start()
    {
        ExUIPackage.LoadPackage("Battle");
        BattleManagerBehaviour manager = null;
        // The first root carrying the component wins: once manager is set, ??= skips the remaining
        // lookups.
        foreach (var root in SceneManager.GetActiveScene().RootObjects) manager ??= root.GetComponent<BattleManagerBehaviour>();
        var rig = manager.Transform.Find("FixedPoint");

        Role(rig, "Battle/Role/Soldier", new Vector3(-2.4f, 0, -5.5f), 180f);
        Role(rig, "Battle/Role/Guard", new Vector3(-0.7f, 0, -5f), 170f);
        Role(rig, "Battle/Role/Raider", new Vector3(1.0f, 0, -5.5f), 190f);
        // Without a stage entry the path points are places under the rig.
        Role(rig, "Battle/Role/Raider", new Vector3(-1.8f, 0, -9.5f), 180f).ToConfigAI(RunLeg, true);
        // The tree jump looks its tree up through the manager.
        var jumper = Role(rig, "Battle/Role/Guard", new Vector3(4.5f, 0, 4f), 180f);
        jumper.BattleMgr = manager;
        jumper.ToConfigAI(TreeJump, false);
        _dying = Role(rig, "Battle/Role/Soldier", new Vector3(-3.4f, 0, -3f), 200f);
        _barrel = ResourceLoad.LoadPrefab("Battle/Barrel/Barrel").GetComponent<BrokenBehaviour>();
        _barrel.Transform.SetParent(rig, false);
        _barrel.Transform.LocalPosition = new Vector3(3.2f, 0, -3.5f);
        // Comes last because the search covers only what is already parented under the rig, and
        // both AI configurations must be in place before running starts.
        foreach (var runner in rig.GetComponentsInChildren<BattleAIBehaviour>()) runner.SetRun(true);
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == KillFrame) _dying.OnHitEvent(false, 100);
        if (_frame == BreakFrame)
        {
            _barrel.OnTriggerBreak(_barrel.Transform.Position, 2);
            _barrel.OnTriggerBreak(_barrel.Transform.Position, 1);
        }
    }

    private static BattleRoleBehaviour Role(Transform rig, string path, Vector3 at, float yaw)
    {
        var go = ResourceLoad.LoadPrefab(path);
        go.Transform.SetParent(rig, false);
        go.Transform.LocalPosition = at;
        var role = go.GetOrAddComponent<BattleRoleBehaviour>();
        role.InitUI(100, 100);
        role.SetRotation(EulerMath.FromEuler(0f, yaw, 0f));
        return role;
    }
}
