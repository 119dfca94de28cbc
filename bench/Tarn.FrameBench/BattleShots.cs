using System.Numerics;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using Tarn.UI;
using TarnGame;
using RL = Raylib_cs.Raylib;

namespace Tarn.FrameBench;

/// <summary>
/// Pictures of the moments a player remembers, each taken once from the finished frame: the scope at its second
/// level, a hit, bullet time, a won stage's dialog, the walk to the next stage, the battle's cleared dialog. Drawn
/// last, after the UI.
/// </summary>
internal sealed class BattleShots : IRaylibPass
{
    private const int AfterHitFrames = 2;
    // The bot taps a dialog away within a few frames; the first frame may still miss a glyph its atlas adds late.
    private const int AfterResultFrames = 2;
    // Half a second behind the running character: the camera has swung in and the stride is under way.
    private const int WalkFrames = 30;

    private readonly string _dir;
    private readonly AutoplayBot _bot;
    private bool _aimTaken, _hitTaken, _slowTaken, _resultTaken, _clearedTaken, _walkTaken;
    private int _walkSeen;
    private int _hpLast = -1;
    private int _hitAt = -1;
    private int _resultSeen;

    public BattleShots(string dir, AutoplayBot bot)
    {
        _dir = dir;
        _bot = bot;
        Directory.CreateDirectory(dir);
    }

    public void DrawWorld(EngineWorld world, Camera camera, RaylibDevice device) { }

    public void DrawOverlay(EngineWorld world, RaylibDevice device)
    {
        if (!SceneManager.GetActiveScene().Name.StartsWith("Battle", StringComparison.Ordinal)) return;
        var root = UiRoot.Current;
        var stage = (AimFrameTags.FindVisible(root, "Txt_Stage") as UiTextField)?.Text;
        // The second stage has runners and barrels: more to see than the first.
        var later = stage != null && !stage.StartsWith("stage 1 ", StringComparison.Ordinal);
        var aimPage = (AimFrameTags.FindVisible(root, "Com_Aim") as UiComponent)?.GetController("Ctrl_Status")?.SelectedIndex;
        if (!_aimTaken && later && _bot.IsAiming && aimPage == 2) _aimTaken = Take("battle-aiming.png");

        var hp = RoleHealth();
        if (_hpLast >= 0 && hp < _hpLast && _hitAt < 0 && later) _hitAt = Time.FrameCount;
        _hpLast = hp;
        if (!_hitTaken && _hitAt >= 0 && Time.FrameCount - _hitAt >= AfterHitFrames) _hitTaken = Take("battle-hit.png");

        if (!_slowTaken && later && Time.TimeScale < 0.4f) _slowTaken = Take("battle-bullet-camera.png");

        var result = (AimFrameTags.FindVisible(root, "Com_BattleResult") as UiComponent)?.GetController("Ctrl_Kind")?.SelectedIndex;
        _resultSeen = result == 0 && later ? _resultSeen + 1 : 0;
        if (!_resultTaken && _resultSeen >= AfterResultFrames) _resultTaken = Take("battle-result.png");
        _walkSeen = FollowingTheWalk() ? _walkSeen + 1 : 0;
        if (!_walkTaken && _walkSeen >= WalkFrames) _walkTaken = Take("battle-walk.png");

        // The battle's own result: the won dialog of its last stage.
        if (!_clearedTaken && _resultSeen >= AfterResultFrames && OnLastStage()) _clearedTaken = Take("battle-cleared.png");
    }

    private static bool OnLastStage()
    {
        var (stage, stages) = AutoplayBot.StageCounter();
        return stage > 0 && stage == stages;
    }

    private bool Take(string name)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ExportImage(image, Path.Combine(_dir, name));
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Console.WriteLine($"screenshot: {Path.Combine(_dir, name)}");
        return true;
    }

    /// <summary>The camera follows the player's running character at the walk's distance behind it.</summary>
    private static bool FollowingTheWalk()
    {
        var rig = GameObject.Find("FixedPoint");
        var camera = rig?.Transform.Find(BattleManagerBehaviour.MainCameraName);
        if (camera == null) return false;
        var children = rig.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<BattleRoleBehaviour>() == null || child.GetComponent<BattleTargetConfig>() != null) continue;
            var behind = child.Transform.LocalPosition - camera.LocalPosition;
            return child.GetComponent<Animator>()?.GetCurrentAnimatorStateInfo(0).IsName("run") == true
                   && Vector3.Distance(behind, -BattleConst.CameraBackOffset) < 0.01f;
        }
        return false;
    }

    /// <summary>Health of every target role in the rig together.</summary>
    private static int RoleHealth()
    {
        var rig = GameObject.Find("FixedPoint");
        if (rig == null) return -1;
        var sum = 0;
        var children = rig.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<BattleRoleBehaviour>() is { } role && children[i].GameObject.GetComponent<BattleTargetConfig>() != null) sum += role.CurHp;
        }
        return sum;
    }
}
