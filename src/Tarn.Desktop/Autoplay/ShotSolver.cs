using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// Where to hold the scope so that the bullet meets a part of a target: the bullet leaves the muzzle, below and
/// ahead of the camera, towards what the camera sees under the scope, and flies a fixed distance per frame; a
/// moving part is met where it will be when the bullet arrives. It only casts rays, as the eye judges a line.
/// </summary>
internal sealed class ShotSolver
{
    /// <summary>The shot's own ray length: past it the scope sees nothing and no bullet leaves.</summary>
    private const float ShotRayLength = 200f;
    // Points on the muzzle's line through the aimed part, beyond it, whose scenery can carry the line: the first
    // one the camera sees on the line is the hold. Nearest first, so a target's own surface wins.
    private static readonly float[] s_beyond = { 1f, 1.01f, 1.03f, 1.06f, 1.1f, 1.2f, 1.35f, 1.5f, 1.75f, 2f, 2.5f, 3f, 4f, 6f };
    private const float GoodEnough = 0.01f;
    // A bystander nearer the bullet's line than this, world units, may step into it: no shot past them.
    private const float BystanderClearance = 0.7f;

    private readonly RaycastHit[] _hits = new RaycastHit[32];

    /// <summary>Bullet travel per frame; the bot learns it from its first bullet in flight.</summary>
    public float BulletStep { get; set; } = BattleConst.BulletSpeedRatio * 0.1f;

    /// <summary>
    /// The screen point to hold for a part now at <paramref name="part"/> moving <paramref name="velocity"/> per frame,
    /// fired after <paramref name="holdFrames"/> frames; <paramref name="miss"/> is how far the bullet's line passes
    /// from the part's predicted place, <paramref name="frames"/> the frames until it arrives. False when no hold puts a bullet on it or something stops the bullet before.
    /// </summary>
    public bool Solve(Camera camera, Vector3 muzzle, Transform target, Vector3 part, Vector3 velocity, float holdFrames,
        out Vector2 screen, out float miss, out float frames)
    {
        screen = default;
        miss = float.MaxValue;
        var predicted = part;
        frames = holdFrames;
        for (var i = 0; i < 3; i++)
        {
            frames = holdFrames + Vector3.Distance(muzzle, predicted) / BulletStep;
            predicted = part + velocity * frames;
        }
        var line = predicted - muzzle;
        if (Blocked(muzzle, line, target) || NearBystander(muzzle, line, target.Parent)) return false;
        for (var i = 0; i < s_beyond.Length && miss > GoodEnough; i++)
        {
            if (!BotEyes.TryScreenPoint(camera, muzzle + line * s_beyond[i], out var s)) continue;
            if (!Physics.Raycast(camera.ScreenPointToRay(s), out var hit, ShotRayLength)) continue;
            var flight = hit.Point - muzzle;
            if (Vector3.Dot(flight, line) <= 0f) continue;
            var m = DistanceToLine(predicted, muzzle, Vector3.Normalize(flight));
            if (m >= miss) continue;
            miss = m;
            screen = s;
        }
        return miss < float.MaxValue;
    }

    /// <summary>Something on the way that ends a bullet: scenery, a barrel still whole, or another role (a body still lying there).</summary>
    private bool Blocked(Vector3 muzzle, Vector3 line, Transform target)
    {
        var length = line.Length() - 0.3f;
        if (length <= 0f) return false;
        var count = Physics.RaycastNonAlloc(muzzle, line, _hits, length);
        var blocked = false;
        for (var i = 0; i < count && !blocked; i++)
        {
            var o = _hits[i].GameObject;
            if (o == null) continue;
            blocked = (BattleLayer)o.Layer switch
            {
                BattleLayer.BattleBackground or BattleLayer.BattleGround => true,
                BattleLayer.BattleBarrel => o.GetComponent<BrokenBehaviour>() is { isBroken: false },
                BattleLayer.BattleRole => !o.Transform.IsChildOf(target),
                _ => false,
            };
        }
        Array.Clear(_hits, 0, count);
        return blocked;
    }

    /// <summary>A bystander of the stage (a role that is not a target) stands close to the bullet's way.</summary>
    private static bool NearBystander(Vector3 muzzle, Vector3 line, Transform rig)
    {
        if (rig == null) return false;
        var length = line.Length();
        if (length <= 0f) return false;
        var direction = line / length;
        var children = rig.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!BotEyes.IsBystander(t)) continue;
            for (var part = TargetTracker.Head; part <= TargetTracker.Body; part++)
            {
                var p = BotEyes.PartPosition(t, part);
                var along = Vector3.Dot(p - muzzle, direction);
                if (along > 0f && along < length && DistanceToLine(p, muzzle, direction) < BystanderClearance) return true;
            }
        }
        return false;
    }

    private static float DistanceToLine(Vector3 p, Vector3 origin, Vector3 direction)
    {
        var d = p - origin;
        return (d - direction * Vector3.Dot(d, direction)).Length();
    }
}
