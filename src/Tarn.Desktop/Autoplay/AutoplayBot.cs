using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// A player made of code: it logs in, starts the camp's battles one after another, and in a battle presses on the
/// touch panel, drags the scope onto a target's head as the camera settles, waits for the full zoom and lets go, then
/// answers the result dialogs and message boxes. It drives the game only through the touches it reports, so what it
/// does a player can do. Back in the camp after each battle it logs that battle's tally; after the last it logs the
/// game's and quits.
/// </summary>
public sealed class AutoplayBot : IInputProvider
{
    private const int Finger = 0;
    // A hand is not instant: pauses between actions and a top drag speed, in real seconds and pixels per frame.
    private const double ThinkTime = 0.5;
    private const double AfterShotTime = 0.6;
    private const float MaxDragPerFrame = 80f;
    private const float SettledPixels = 2f;
    private const int SettledFrames = 3;
    private const double MaxHoldTime = 6.0;
    private const int ResultWin = 0, ResultLose = 1;

    private readonly AutoplayGame _game = new();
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

    /// <summary>The closing line, once every battle was played.</summary>
    public string Summary => _game.Summary;

    void IInputProvider.Poll(InputFrame frame)
    {
        if (_quitting) return;
        var now = Time.UnscaledTime;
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
        switch (SceneManager.GetActiveScene().Name)
        {
            case "Login":
                Tap(frame, "Btn_Login");
                break;
            case "Game":
                PlayCamp(frame);
                break;
            case "Battle":
                StartAim(frame, now);
                break;
        }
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

    /// <summary>Reads a result dialog once, then taps its first button: next stage, refill, back to the camp, stay.</summary>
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
        if (kind is ResultWin or ResultLose)
        {
            var (stage, stages) = StageCounter();
            _tally.StageEnded(stage, stages, kind == ResultWin);
            _tally.HeadShots = Counter("Txt_HeadShot");
            if (kind == ResultWin && stage == stages) _tally.BattleDone = true;
        }
        if (!Tap(frame, "Btn_Ok")) return false;
        _answeredDialog = dialog;
        return true;
    }

    /// <summary>A message box (a failed login, a damaged save) is read and answered with its first button.</summary>
    private bool AnswerMessage(InputFrame frame) =>
        BotEyes.FindVisible("MessageBox") is UiComponent box && Tap(frame, box.GetChild("Btn_Ok"));

    /// <summary>Back in the camp: the last battle's tally, then the next battle, or the end of the game.</summary>
    private void PlayCamp(InputFrame frame)
    {
        if (_tally.BattleDone)
        {
            EngineDebug.Log(_tally.Summary);
            _game.BattleEnded(won: true);
            _tally = new AutoplayTally();
        }
        var next = _game.NextBattle();
        if (next != null) Tap(frame, next);
        else if (_game.Summary != null) Finish();
    }

    private void StartAim(InputFrame frame, double now)
    {
        var camera = Camera.Main;
        var centre = new Vector2(Screen.Width / 2, Screen.Height / 2);
        if (!BotEyes.TryPickTarget(camera, centre, out _target, out _)) return;
        if (BotEyes.TouchPanelPoint() is not { } press) return;
        _fingerAt = press;
        // The scope starts at the middle of the view, as the aim does after every shot.
        _aimVec = centre;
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
        var camera = Camera.Main;
        if (!BotEyes.TryAimPoint(_target, camera, out var point)
            && !BotEyes.TryPickTarget(camera, _aimVec, out _target, out point))
        {
            if (now - _aimStartedAt > MaxHoldTime) EndAim(frame, now, fired: true);
            return;
        }
        var delta = point - _aimVec;
        var length = delta.Length();
        if (length > MaxDragPerFrame) delta *= MaxDragPerFrame / length;
        _aimVec += delta;
        _fingerAt += delta;
        frame.AddTouch(new Touch(Finger, _fingerAt, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        _settled = Vector2.Distance(point, _aimVec) <= SettledPixels ? _settled + 1 : 0;
        var zoomed = (BotEyes.FindVisible("Com_Aim") as UiComponent)?.GetController("Ctrl_Status")?.SelectedIndex == 2;
        if ((zoomed && _settled >= SettledFrames) || now - _aimStartedAt > MaxHoldTime) EndAim(frame, now, fired: true);
    }

    private void EndAim(InputFrame frame, double now, bool fired)
    {
        frame.AddTouch(new Touch(Finger, _fingerAt, default, TouchPhase.Ended));
        if (fired) _tally.Shots++;
        _aiming = false;
        _target = null;
        _nextActAt = now + AfterShotTime;
    }

    private void Finish()
    {
        EngineDebug.Log(_game.Summary);
        _quitting = true;
        Application.Quit();
    }

    /// <summary>"Stage 2 / 5" on the battle screen, as the player reads it.</summary>
    private static (int stage, int stages) StageCounter()
    {
        var numbers = AutoplayGame.Numbers((BotEyes.FindVisible("Txt_Stage") as UiTextField)?.Text);
        return numbers.Count >= 2 ? (numbers[0], numbers[1]) : (0, 0);
    }

    private static int Counter(string name) =>
        int.TryParse((BotEyes.FindVisible(name) as UiTextField)?.Text, out var n) ? n : 0;
}
