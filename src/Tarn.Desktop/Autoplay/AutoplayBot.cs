using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// A player made of code: it logs in, starts the camp's battles one after another, and in a battle presses on the
/// touch panel, drags the scope onto a target as the camera settles, waits for the full zoom and lets go, then
/// answers the result dialogs and message boxes. It prefers targets that stand still and their heads, leads moving
/// ones by the bullet's flight, and leaves entering ones alone. It drives the game only through the touches it
/// reports, so what it does a player can do. Back in the camp after each battle it logs that battle's tally; after
/// the last it logs the game's and quits. Its skill sets its reaction, its hand and whether it takes refills.
/// </summary>
public sealed class AutoplayBot : IInputProvider
{
    private const int Finger = 0;
    // A hand is not instant: pauses between actions and a top drag speed, in real seconds and pixels per frame.
    private const double ThinkTime = 0.5;
    private const double AfterShotTime = 0.6;
    private const float SettledPixels = 1.5f;
    private const int SettledFrames = 3;
    // The share of the seen distance corrected each frame: the camera follows within a few frames.
    private const float CorrectionShare = 0.3f;
    // How long a moving target is waited on to stand still before it is led instead, and the longest hold.
    private const double Patience = 4.5;
    private const double MaxHoldTime = 12.0;
    // How far the bullet's line may pass from the middle of a head or a body and still meet it.
    private const float HeadTolerance = 0.07f;
    private const float BodyTolerance = 0.12f;
    // Scores: lead in world units, screen distance costs this much per pixel, keeping the current target saves this.
    private const float PixelCost = 0.0005f;
    private const float KeepBonus = 0.15f;
    // A standing target about to move, by its rhythm, ranks behind one that walks slowly.
    private const float DueToMoveCost = 0.6f;
    // A shot's usual way from the release to the target, for ranking before the exact plan: seconds and frames.
    private const float TypicalFlight = 0.25f;
    private const float TypicalFlightFrames = 15f;
    // Spare time, seconds, a standing target must stay still beyond the bullet's arrival.
    private const float RhythmMargin = 0.05f;
    // Frames the shot waits after the release before the bullet leaves (its 0.03 s hold), plus the frame the press takes.
    private const double ShotHoldSeconds = 0.03;
    private const int ResultWin = 0, ResultLose = 1, ResultFail = 3;

    private readonly BotSkill _skill;
    private readonly Random _random;
    private readonly AutoplayGame _game;
    private readonly TargetTracker _tracker = new();
    private readonly ShotSolver _solver = new();
    private AutoplayTally _tally = new();
    private bool _aiming;
    private bool _releaseTap;
    private Vector2 _fingerAt;
    private Vector2 _aimVec;
    private Transform _target;
    private double _aimStartedAt;
    private double _nextActAt;
    private int _settled;
    private UiObject _answeredDialog;
    private bool _quitting;
    private int _messagesSinceProgress;
    private const int MessagesBeforeGivingUp = 5;
    private Transform _bullet;
    private Vector3 _bulletAt;
    // The hand's lag this aim, the scope's drift from the mark (in standard deviations), and when the target was first seen and the release is due.
    private double _reaction;
    private Vector2 _drift;
    private double _seenAt = -1;
    private double _pressAfter;
    private double _releaseAt = -1;

    /// <param name="skill">How well it plays; the expert by default.</param>
    /// <param name="battle">The one battle of the camp's list to play, or 0 for the whole game.</param>
    /// <param name="runs">How many times that battle is played.</param>
    /// <param name="seed">The seed of its reaction and aim noise.</param>
    public AutoplayBot(BotSkill skill = null, int battle = 0, int runs = 1, int seed = 1)
    {
        _skill = skill ?? BotSkill.Expert;
        _random = new Random(seed);
        _game = new AutoplayGame(battle, runs);
    }

    /// <summary>The closing line, once every battle was played.</summary>
    public string Summary => _game.Summary;

    /// <summary>A finger is down on the battle's touch panel, aiming.</summary>
    public bool IsAiming => _aiming;

    /// <summary>The run ended on a message that kept coming back, not on a played game.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Bullets fired so far.</summary>
    public int Shots => _tally.Shots;

    void IInputProvider.Poll(InputFrame frame)
    {
        if (_quitting) return;
        var now = Time.UnscaledTime;
        var inBattle = BotEyes.InBattleScene;
        if (inBattle) Watch();
        else _tracker.Clear();
        if (_releaseTap)
        {
            frame.AddTouch(new Touch(Finger, _fingerAt, default, TouchPhase.Ended));
            _releaseTap = false;
            _nextActAt = now + ThinkTime;
            return;
        }
        if (_aiming)
        {
            Aim(frame, now);
            return;
        }
        if (now < _nextActAt) return;
        if (AnswerDialog(frame) || AnswerMessage(frame)) return;
        if (inBattle)
        {
            _messagesSinceProgress = 0;
            StartAim(frame, now);
            return;
        }
        switch (SceneManager.GetActiveScene().Name)
        {
            case "Login":
                Tap(frame, "Btn_Login");
                break;
            case "Game":
                _messagesSinceProgress = 0;
                PlayCamp(frame);
                break;
        }
    }

    /// <summary>Follows the targets with the eye, and the own bullet to learn how fast bullets fly.</summary>
    private void Watch()
    {
        var camera = Camera.Main;
        var rig = GameObject.Find(BotEyes.RigName);
        if (camera == null || rig == null) return;
        _tracker.Observe(rig.Transform, camera, Time.FrameCount, Time.GameTime, Time.DeltaTime);
        var bullet = BotEyes.FlyingBullet();
        if (bullet != null && bullet == _bullet)
        {
            var step = Vector3.Distance(bullet.Position, _bulletAt);
            if (step > 0f) _solver.BulletStep = step;
        }
        _bullet = bullet;
        if (bullet != null) _bulletAt = bullet.Position;
    }

    private bool Tap(InputFrame frame, string buttonName) => Tap(frame, BotEyes.FindVisible(buttonName));

    private bool Tap(InputFrame frame, UiObject button)
    {
        if (button == null || !button.Touchable) return false;
        _fingerAt = BotEyes.ScreenCentre(button);
        frame.AddTouch(new Touch(Finger, _fingerAt, default, TouchPhase.Began));
        _releaseTap = true;
        return true;
    }

    /// <summary>
    /// Reads a result dialog once, then taps its first button: next stage, refill, back to the camp, stay. Without
    /// refills, a lost stage is given up.
    /// </summary>
    private bool AnswerDialog(InputFrame frame)
    {
        var dialog = BotEyes.FindVisible("Com_BattleResult");
        if (dialog == null)
        {
            _answeredDialog = null;
            return false;
        }
        if (_answeredDialog == dialog) return false;
        var kind = (dialog as UiComponent)?.GetController("Ctrl_Kind")?.SelectedIndex ?? -1;
        var button = "Btn_Ok";
        if (kind is ResultWin or ResultLose or ResultFail)
        {
            var (stage, stages) = StageCounter();
            _tally.StageEnded(stage, stages, kind == ResultWin);
            _tally.HeadShots = Counter("Txt_HeadShot");
            if (kind == ResultWin && stage == stages) _tally.BattleEnded(won: true);
            if (kind == ResultFail) _tally.BattleEnded(won: false);
            if (kind == ResultLose && !_skill.Refills)
            {
                // "Give up" beside the refill, or alone when the refill is out of reach.
                if (BotEyes.FindVisible("Btn_Cancel") != null) button = "Btn_Cancel";
                _tally.BattleEnded(won: false);
            }
        }
        if (!Tap(frame, button)) return false;
        _answeredDialog = dialog;
        return true;
    }

    /// <summary>
    /// A message box (a failed login, a damaged save) is read and answered with its first button. One that keeps
    /// coming back with nothing played in between (a retry that cannot succeed) ends the run instead of spinning.
    /// </summary>
    private bool AnswerMessage(InputFrame frame)
    {
        if (BotEyes.FindVisible("MessageBox") is not UiComponent box) return false;
        if (++_messagesSinceProgress > MessagesBeforeGivingUp)
        {
            var info = (box.GetChild("Txt_Info") as UiTextField)?.Text;
            EngineDebug.LogError($"autoplay: gave up, the same message came back {MessagesBeforeGivingUp} times: {info}");
            GaveUp = true;
            Finish();
            return true;
        }
        return Tap(frame, box.GetChild("Btn_Ok"));
    }

    /// <summary>Back in the camp: the last battle's tally, then the next battle, or the end of the game.</summary>
    private void PlayCamp(InputFrame frame)
    {
        if (_tally.BattleDone)
        {
            EngineDebug.Log(_tally.Summary);
            _game.BattleEnded(_tally.BattleWon);
            _tally = new AutoplayTally();
        }
        var next = _game.NextBattle();
        if (next != null) Tap(frame, next);
        else if (_game.Summary != null) Finish();
    }

    private void StartAim(InputFrame frame, double now)
    {
        if (BotEyes.FindVisible("Com_BattleResult") != null) return;
        if (PickTarget(null, new Vector2(Screen.Width / 2, Screen.Height / 2)) < 0)
        {
            _seenAt = -1;
            return;
        }
        // A human presses a reaction time after a target shows.
        if (_seenAt < 0)
        {
            _seenAt = now;
            _pressAfter = DrawReaction();
        }
        if (now - _seenAt < _pressAfter) return;
        if (BotEyes.TouchPanelPoint() is not { } press) return;
        _seenAt = -1;
        _reaction = DrawReaction();
        _drift = Gaussian();
        _releaseAt = -1;
        _fingerAt = press;
        // The scope starts at the middle of the view, as the aim does after every shot.
        _aimVec = new Vector2(Screen.Width / 2, Screen.Height / 2);
        _target = null;
        _aimStartedAt = now;
        _settled = 0;
        _aiming = true;
        frame.AddTouch(new Touch(Finger, press, default, TouchPhase.Began));
    }

    private void Aim(InputFrame frame, double now)
    {
        if (BotEyes.FindVisible("Com_BattleResult") != null || BotEyes.FindVisible("Panel_Touch") == null)
        {
            // The stage ended under the finger; lifting it fires nothing now.
            EndAim(frame, now, fired: false);
            return;
        }
        var held = now - _aimStartedAt;
        var slot = PickTarget(_target, _aimVec);
        var rig = GameObject.Find(BotEyes.RigName);
        var muzzle = rig == null ? null : BotEyes.Muzzle(rig.Transform);
        var camera = Camera.Main;
        if (slot < 0 || muzzle == null || camera == null
            || !Plan(camera, muzzle.Value, slot, out var point, out var miss, out var tolerance, out var frames))
        {
            // Nothing to shoot at yet (entering, vanished, behind cover): keep the finger down and wait.
            _target = slot < 0 ? null : _tracker.Target(slot);
            _settled = 0;
            Hold(frame);
            // A decided release comes all the same.
            if (held > MaxHoldTime || (_releaseAt >= 0 && now >= _releaseAt)) EndAim(frame, now, fired: true);
            return;
        }
        _target = _tracker.Target(slot);
        var level = BotEyes.ControllerPage("Com_Aim", "Ctrl_Status");
        // The crosshair as seen. A drag moves the scenery under it only as the camera follows, so each frame the hand
        // corrects by a share of what it sees, at its own sensitivity, and the view closes in without overshooting.
        if (BotEyes.Crosshair() is { } seen) _aimVec = seen;
        var delta = point - _aimVec;
        var length = delta.Length();
        var step = delta * CorrectionShare;
        if (step.Length() > _skill.MaxDragPerFrame) step *= _skill.MaxDragPerFrame / step.Length();
        Drag(frame, step / TarnGame.AimFeel.GetInstance().SceneryScale(new Vector2(camera.PixelWidth, camera.PixelHeight), camera.FieldOfView, camera.Transform.EulerAngles.X));
        // Settled: the scope needed next to no drag for some frames, so the camera and the target hold still on it.
        _settled = length <= SettledPixels ? _settled + 1 : 0;
        var zoomed = level == 2;
        // A standing head is taken while it stays, by the target's rhythm, until the bullet is there; a moving
        // target is led once it has been waited on long enough.
        var timely = _tracker.IsSteady(slot, TargetTracker.Head)
            ? _tracker.StaysStill(slot, Time.GameTime, frames * Time.DeltaTime + RhythmMargin)
            : held > Patience;
        var ready = zoomed && _settled >= SettledFrames && miss <= tolerance && timely;
        // Decided, the hand lets go a reaction time later and keeps the scope on the mark meanwhile.
        if (ready && _releaseAt < 0) _releaseAt = now + _reaction;
        if (held > MaxHoldTime || (_releaseAt >= 0 && now >= _releaseAt)) EndAim(frame, now, fired: true);
    }

    private double DrawReaction() =>
        _skill.ReactionMin + (_skill.ReactionMax - _skill.ReactionMin) * _random.NextDouble();

    /// <summary>
    /// Where the unsteady hand holds instead of <paramref name="at"/>: off it across the view by the aim's drift, an
    /// angle that shrinks with the aim level.
    /// </summary>
    private Vector3 Drifted(Camera camera, Vector3 at)
    {
        var level = Math.Clamp(BotEyes.ControllerPage("Com_Aim", "Ctrl_Status"), 0, _skill.AimNoise.Count - 1);
        var degrees = _skill.AimNoise[level];
        if (degrees <= 0f) return at;
        var eye = camera.Transform;
        var across = Vector3.Distance(eye.Position, at) * MathF.Tan(degrees * MathF.PI / 180f);
        return at + (eye.Right * _drift.X + eye.Up * _drift.Y) * across;
    }

    /// <summary>A point of the plane drawn from the standard normal distribution.</summary>
    private Vector2 Gaussian()
    {
        var radius = Math.Sqrt(-2.0 * Math.Log(1.0 - _random.NextDouble()));
        var angle = 2.0 * Math.PI * _random.NextDouble();
        return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
    }

    /// <summary>
    /// The target to aim at: standing ones first, then the nearest to the scope; the current one is kept unless
    /// another is clearly better. Slot in the tracker, or -1 when none is out.
    /// </summary>
    private int PickTarget(Transform current, Vector2 near)
    {
        var camera = Camera.Main;
        if (camera == null) return -1;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var slot = 0; slot < TargetTracker.Capacity; slot++)
        {
            var t = _tracker.Target(slot);
            if (t == null || !_tracker.InView(slot) || BotEyes.IsEntering(t) || _tracker.Samples(slot) < 2) continue;
            if (!_skill.SeesThroughCover && !BotEyes.InSight(camera, t)) continue;
            if (!BotEyes.TryScreenPoint(camera, _tracker.Position(slot, TargetTracker.Body), out var s)) continue;
            float score;
            if (_tracker.IsSteady(slot, TargetTracker.Head))
                score = _tracker.StaysStill(slot, Time.GameTime, TypicalFlight) ? 0f : DueToMoveCost;
            else
                score = _tracker.Velocity(slot, TargetTracker.Body).Length() * TypicalFlightFrames;
            score += Vector2.Distance(s, near) * PixelCost;
            if (t == current) score -= KeepBonus;
            if (score >= bestScore) continue;
            bestScore = score;
            best = slot;
        }
        return best;
    }

    /// <summary>Where to hold for the slot's target: its head while that stands still, else its body, led by the flight.</summary>
    private bool Plan(Camera camera, Vector3 muzzle, int slot, out Vector2 point, out float miss, out float tolerance, out float frames)
    {
        // The bullet leaves after the shot's hold and the hand's own lag, which a player learns to allow for.
        var frameTime = Math.Max(Time.UnscaledDeltaTime, 1e-4);
        var lag = _releaseAt >= 0 ? Math.Max(0.0, _releaseAt - Time.UnscaledTime) : _reaction;
        var holdFrames = (float)Math.Ceiling((ShotHoldSeconds + lag) / frameTime) + 1f;
        var target = _tracker.Target(slot);
        var headSteady = _tracker.IsSteady(slot, TargetTracker.Head);
        var part = headSteady ? TargetTracker.Head : TargetTracker.Body;
        tolerance = headSteady ? HeadTolerance : BodyTolerance;
        if (_solver.Solve(camera, muzzle, target, Drifted(camera, _tracker.Position(slot, part)), _tracker.Velocity(slot, part), holdFrames, out point, out miss, out frames))
            return true;
        if (part == TargetTracker.Body) return false;
        // The head is covered: the body may not be.
        tolerance = BodyTolerance;
        return _solver.Solve(camera, muzzle, target, Drifted(camera, _tracker.Position(slot, TargetTracker.Body)),
            _tracker.Velocity(slot, TargetTracker.Body), holdFrames, out point, out miss, out frames);
    }

    private void Drag(InputFrame frame, Vector2 delta)
    {
        _fingerAt += delta;
        frame.AddTouch(new Touch(Finger, _fingerAt, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    private void Hold(InputFrame frame) => frame.AddTouch(new Touch(Finger, _fingerAt, default, TouchPhase.Stationary));

    private void EndAim(InputFrame frame, double now, bool fired)
    {
        frame.AddTouch(new Touch(Finger, _fingerAt, default, TouchPhase.Ended));
        if (fired) _tally.Shots++;
        _aiming = false;
        _target = null;
        _releaseAt = -1;
        _nextActAt = now + AfterShotTime;
    }

    private void Finish()
    {
        EngineDebug.Log(_game.Summary);
        _quitting = true;
        Application.Quit();
    }

    /// <summary>"Stage 2 / 5" on the battle screen, as the player reads it; (0, 0) when none shows.</summary>
    public static (int stage, int stages) StageCounter()
    {
        var numbers = AutoplayGame.Numbers((BotEyes.FindVisible("Txt_Stage") as UiTextField)?.Text);
        return numbers.Count >= 2 ? (numbers[0], numbers[1]) : (0, 0);
    }

    private static int Counter(string name) =>
        int.TryParse((BotEyes.FindVisible(name) as UiTextField)?.Text, out var n) ? n : 0;
}
