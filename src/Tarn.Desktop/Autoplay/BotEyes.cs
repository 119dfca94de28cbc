using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// What the bot can see, as a player would: the buttons and dialogs on the screen, the targets in the view and
/// where they appear, the rifle's muzzle. It reads the scene and the UI; it never calls a game or script operation.
/// </summary>
public static class BotEyes
{
    public const string RigName = "FixedPoint";
    private const string ManagerName = "BattleManager";
    private const string TouchPanelName = "Panel_Touch";
    private const string HeadName = "Head";
    private const string BodyName = "Hit_Body";
    private const string MuzzleName = "ShootPoint";
    private static readonly Vector3 s_plainTargetMiddle = new(0f, 0.6f, 0f);

    /// <summary>The visible component or child of that name anywhere on the screen, or null.</summary>
    public static UiObject FindVisible(string name) => UiRoot.Current?.FindVisible(name);

    /// <summary>The page a visible component's controller shows, or -1.</summary>
    public static int ControllerPage(string component, string controller) =>
        (FindVisible(component) as UiComponent)?.GetController(controller)?.SelectedIndex ?? -1;

    /// <summary>The centre of a UI object in screen pixels (origin bottom left), as a touch reports it.</summary>
    public static Vector2 ScreenCentre(UiObject o)
    {
        var global = o.LocalToGlobal(o.Size / 2);
        var root = UiRoot.Instance;
        return new Vector2(global.X, root.Height * root.ContentScaleFactor - global.Y);
    }

    /// <summary>A battle scene, one per map ("Battle", "BattleSnow" …), is the active scene.</summary>
    public static bool InBattleScene => SceneManager.GetActiveScene().Name.StartsWith("Battle", StringComparison.Ordinal);

    /// <summary>The eye sees the target's head or body: nothing nearer stands on the line to it.</summary>
    public static bool InSight(Camera camera, Transform t)
    {
        var eye = camera.Transform.Position;
        for (var part = TargetTracker.Head; part <= TargetTracker.Body; part++)
        {
            var line = PartPosition(t, part) - eye;
            var length = line.Length();
            if (length <= 0f) continue;
            if (!Physics.Raycast(eye, line / length, out var hit, length + 0.5f)) return true;
            if (hit.Transform != null && hit.Transform.IsChildOf(t)) return true;
        }
        return false;
    }

    /// <summary>A point where a touch lands on the battle's touch panel and nothing above it, or null.</summary>
    /// <summary>Where the scope's crosshair stands (screen pixels, bottom-left origin), or null when it is not shown.</summary>
    public static Vector2? Crosshair()
    {
        var aim = FindVisible("Com_Aim");
        if (aim?.Parent == null) return null;
        var global = aim.Parent.LocalToGlobal(aim.Position);
        return new Vector2(global.X, Screen.Height - global.Y);
    }

    public static Vector2? TouchPanelPoint()
    {
        var root = UiRoot.Current;
        if (root == null || FindVisible(TouchPanelName) == null) return null;
        var w = Screen.Width;
        var h = Screen.Height;
        for (var i = 0; i < Probes.Length; i++)
        {
            var p = new Vector2(Probes[i].X * w, Probes[i].Y * h);
            if (root.ObjectUnderPoint(p)?.Name == TouchPanelName) return p;
        }
        return null;
    }

    // Where a thumb would rest, away from the scope in the middle and the counters at the edges.
    private static readonly Vector2[] Probes =
    {
        new(0.5f, 0.3f), new(0.3f, 0.35f), new(0.7f, 0.35f), new(0.5f, 0.5f), new(0.25f, 0.6f), new(0.75f, 0.6f),
    };

    /// <summary>A target of the stage that is out, alive and whole (entering ones are not out yet).</summary>
    public static bool IsLiveTarget(Transform t)
    {
        // A target recycled since the last look is gone, not an error.
        var o = t?.GameObject;
        if (!EngineObject.IsAliveObject(o) || !o.ActiveInHierarchy) return false;
        var config = o.GetComponent<BattleTargetConfig>();
        if (config?.targetItem == null || !config.targetItem.isTarget) return false;
        if (o.GetComponent<BattleRoleBehaviour>() is { IsDead: true }) return false;
        return o.GetComponent<BrokenBehaviour>() is not { isBroken: true };
    }

    /// <summary>A person of the stage who is not a target and still alive: the stage is lost when one dies.</summary>
    public static bool IsBystander(Transform t)
    {
        var o = t?.GameObject;
        if (!EngineObject.IsAliveObject(o) || !o.ActiveInHierarchy) return false;
        var config = o.GetComponent<BattleTargetConfig>();
        return config?.targetItem is { isTarget: false } && o.GetComponent<BattleRoleBehaviour>() is { IsDead: false };
    }

    /// <summary>Still jumping in from a side: where it is now says nothing about where it will be.</summary>
    public static bool IsEntering(Transform t)
    {
        var animator = t.GameObject.GetComponent<Animator>();
        if (animator == null) return false;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        return (state.Name == "JumpL" || state.Name == "JumpR") && state.NormalizedTime < 1f;
    }

    /// <summary>The target's middle is in front of the camera and on the screen.</summary>
    public static bool InView(Transform t, Camera camera) => TryScreenPoint(camera, PartPosition(t, TargetTracker.Body), out _);

    /// <summary>World position of a role's head or body collider; the middle of any other target.</summary>
    public static Vector3 PartPosition(Transform t, int part)
    {
        var child = t.Find(part == TargetTracker.Head ? HeadName : BodyName);
        return child != null ? child.Position : t.Position + s_plainTargetMiddle;
    }

    /// <summary>The rifle's muzzle, where bullets leave, or null while the rifle is away.</summary>
    public static Vector3? Muzzle(Transform rig)
    {
        var children = rig.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveInHierarchy) continue;
            var muzzle = children[i].Find(MuzzleName);
            if (muzzle != null) return muzzle.Position;
        }
        return null;
    }

    /// <summary>A world point on the screen in pixels (origin bottom left); false behind the camera or off the screen.</summary>
    public static bool TryScreenPoint(Camera camera, Vector3 world, out Vector2 screen)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= Screen.Width && s.Y <= Screen.Height;
    }

    /// <summary>A bullet in flight under the battle's root, or null.</summary>
    public static Transform FlyingBullet()
    {
        var root = GameObject.Find(ManagerName);
        if (root == null) return null;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveInHierarchy && children[i].GameObject.GetComponent<BulletFlyBehaviour>() != null) return children[i];
        }
        return null;
    }
}
