using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// What the bot can see, as a player would: the buttons and dialogs on the screen, the targets in the view and
/// where they appear. It reads the scene and the UI; it never calls a game or script operation.
/// </summary>
internal static class BotEyes
{
    private const string TouchPanelName = "Panel_Touch";

    /// <summary>The visible component or child of that name anywhere on the screen, or null.</summary>
    public static UiObject FindVisible(string name)
    {
        var root = UiRoot.Current;
        return root == null ? null : FindVisible(root, name);
    }

    private static UiObject FindVisible(UiComponent parent, string name)
    {
        var children = parent.Children;
        // Topmost first: later children draw over earlier ones.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.Visible) continue;
            if (child.Name == name) return child;
            if (child is UiComponent component && FindVisible(component, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The centre of a UI object in screen pixels (origin bottom left), as a touch reports it.</summary>
    public static Vector2 ScreenCentre(UiObject o)
    {
        var global = o.LocalToGlobal(o.Size / 2);
        var root = UiRoot.Instance;
        return new Vector2(global.X, root.Height * root.ContentScaleFactor - global.Y);
    }

    /// <summary>A point where a touch lands on the battle's touch panel and nothing above it, or null.</summary>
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

    /// <summary>
    /// The remaining target nearest to <paramref name="near"/> on the screen: a standing role's head, or the middle
    /// of another target; false when none is in view.
    /// </summary>
    public static bool TryPickTarget(Camera camera, Vector2 near, out Transform target, out Vector2 screenPoint)
    {
        target = null;
        screenPoint = default;
        var rig = GameObject.Find("FixedPoint");
        if (rig == null || camera == null) return false;
        var best = float.MaxValue;
        var children = rig.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!TryAimPoint(t, camera, out var p)) continue;
            var d = Vector2.DistanceSquared(p, near);
            if (d >= best) continue;
            best = d;
            target = t;
            screenPoint = p;
        }
        return target != null;
    }

    /// <summary>Where to aim at <paramref name="t"/> through <paramref name="camera"/>; false when it is no live target in view.</summary>
    public static bool TryAimPoint(Transform t, Camera camera, out Vector2 screenPoint)
    {
        screenPoint = default;
        // The target picked last frame may be gone (picking found none in view).
        if (t == null) return false;
        var o = t.GameObject;
        if (!o.ActiveInHierarchy) return false;
        var config = o.GetComponent<BattleTargetConfig>();
        if (config?.targetItem == null || !config.targetItem.isTarget) return false;
        var role = o.GetComponent<BattleRoleBehaviour>();
        if (role != null && role.IsDead) return false;
        var broken = o.GetComponent<BrokenBehaviour>();
        if (broken != null && broken.isBroken) return false;
        var head = role != null ? t.Find("Head") : null;
        var world = head != null ? head.Position : t.Position + new Vector3(0, 0.6f, 0);
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Screen.Width || s.Y > Screen.Height) return false;
        screenPoint = new Vector2(s.X, s.Y);
        return true;
    }
}
