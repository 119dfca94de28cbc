using System.Globalization;
using System.Numerics;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnGame;

namespace Tarn.FrameBench;

/// <summary>
/// How the aim answers a hand, in the shipped battle on the headless host. Once the first stage runs the bot's
/// hand is taken away and a scripted one presses on the touch panel, waits, drags 60 px to the right in 0.2 s
/// (towards the point of the scenery it saw 60 px right of the crosshair) and holds still for 8 s. Each frame
/// after the drag the direction under the crosshair is read through the camera: the settle time is the last
/// moment it lay more than one pixel of the view from where it came to rest, the drift how far it moved between
/// 1.2 s and 8 s, and the overshoot how far past the aimed point it rests, along the drag. Once with the drag
/// early in the zoom (0.3 s after the press), once at the full zoom (2.6 s).
/// </summary>
internal static class AimFeelBench
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const float DragPixels = 60f;
    private const int DragFrames = 12;
    private const int StillFrames = 8 * 60;
    private const int DriftFrom = 72;

    public static void Run(BenchOptions o)
    {
        var inv = CultureInfo.InvariantCulture;
        var feels = new[] { ("bare rule", (1f, 1f, false, false)), ("player default", (AimFeel.DefaultFollowRate, AimFeel.DefaultDragFactor, true, true)) };
        foreach (var waitFrames in new[] { 18, 156 })
            foreach (var (name, feel) in feels)
            {
                var m = Measure(o, feel, waitFrames);
                var settled = m.SettleSeconds >= StillFrames * FrameSeconds ? "not within 8 s" : string.Create(inv, $"{m.SettleSeconds:0.00} s");
                Console.WriteLine(string.Create(inv,
                    $"aim feel, {name} (follow x{feel.Item1:0.##}, drag x{feel.Item2:0.##} {(feel.Item3 ? "matched to the view" : "of the aim point")}, hold through zoom {(feel.Item4 ? "on" : "off")}), drag {waitFrames * FrameSeconds:0.0} s after the press: settles {settled} after the drag stops, drifts {m.DriftPixels:0.0} px from 1.2 s to 8 s, rests {m.OvershootPixels:+0.0;-0.0} px past the aimed point ({m.OvershootPercent:+0;-0} % of its distance)"));
            }
    }

    private readonly record struct Feel(double SettleSeconds, double DriftPixels, double OvershootPixels, double OvershootPercent);

    private static Feel Measure(BenchOptions o, (float follow, float drag, bool matched, bool hold) feel, int waitFrames)
    {
        using var run = new BattleRun(o.ContentPath);
        // The login answers from the services library's thread, in wall time: the wait is bounded by the clock.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!(BattleRun.InBattle && BotEyes.Crosshair() != null))
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("the bot did not reach the battle in a minute");
            run.World.Step(FrameSeconds);
        }
        var hand = new ScriptedInput();
        run.World.Input.Provider = hand;
        // The stage's targets come in meanwhile; nothing is fired at them.
        Step(run, 60);
        var live = AimFeel.GetInstance();
        (live.FollowRate, live.DragFactor, live.MatchesView, live.HoldsAimThroughZoom) = feel;
        var camera = Camera.Main;
        var finger = BotEyes.TouchPanelPoint() ?? throw new InvalidOperationException("no free point on the touch panel");

        hand.Touch(0, finger, TouchPhase.Began);
        for (var i = 0; i < waitFrames; i++) hand.Touch(0, finger, TouchPhase.Stationary);
        Step(run, waitFrames + 1);
        var start = Under(camera, Vector2.Zero);
        var aimed = Under(camera, new Vector2(DragPixels, 0));
        for (var i = 1; i <= DragFrames; i++) hand.Touch(0, finger + new Vector2(DragPixels * i / DragFrames, 0), TouchPhase.Moved);
        Step(run, DragFrames);
        var seen = new Vector3[StillFrames];
        for (var i = 0; i < StillFrames; i++)
        {
            hand.Touch(0, finger + new Vector2(DragPixels, 0), TouchPhase.Stationary);
            run.World.Step(FrameSeconds);
            seen[i] = Under(camera, Vector2.Zero);
        }
        var focal = camera.PixelHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var rest = seen[^1];
        var last = -1;
        for (var i = 0; i < StillFrames; i++)
            if (Pixels(seen[i], rest, focal) > 1.0) last = i;
        // Along the drag, in pixels of the resting view: how far the crosshair went on the scenery, against the aimed point.
        var along = Vector3.Normalize(aimed - start);
        var went = Vector3.Dot(rest - start, along);
        var wanted = Vector3.Dot(aimed - start, along);
        var past = Math.Sign(went - wanted) * Pixels(rest, aimed, focal);
        return new Feel((last + 1) * FrameSeconds, Pixels(seen[DriftFrom], rest, focal), past, 100.0 * (went - wanted) / wanted);
    }

    private static void Step(BattleRun run, int frames)
    {
        for (var i = 0; i < frames; i++) run.World.Step(FrameSeconds);
    }

    /// <summary>The direction from the camera through the crosshair moved by <paramref name="offset"/> pixels.</summary>
    private static Vector3 Under(Camera camera, Vector2 offset) =>
        Vector3.Normalize(camera.ScreenPointToRay((BotEyes.Crosshair() ?? throw new InvalidOperationException("the crosshair is gone")) + offset).Direction);

    /// <summary>Pixels of the view at <paramref name="focal"/> between two directions.</summary>
    private static double Pixels(Vector3 a, Vector3 b, float focal) =>
        focal * Math.Tan(Math.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)));
}
