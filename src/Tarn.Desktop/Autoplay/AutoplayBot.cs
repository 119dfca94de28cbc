using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// A player made of code: it taps through the title and the camp, and in a battle presses on the touch panel,
/// drags the scope onto a target's head as the camera settles, waits for the full zoom and lets go, then answers
/// the result dialogs. It drives the game only through the touches it reports, so what it does a player can do.
/// After one battle, back in the camp, it logs its tally and quits.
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

    private readonly AutoplayTally _tally = new();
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

    /// <summary>The summary line, once the battle is over.</summary>
    public string Summary => _tally.BattleDone ? _tally.Summary : null;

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
        if (AnswerDialog(frame)) return;
        switch (SceneManager.GetActiveScene().Name)
        {
            case "Login":
                Tap(frame, "Btn_Start");
                break;
            case "Game":
                if (_tally.BattleDone) Finish();
                else Tap(frame, "Btn_Battle");
                break;
            case "Battle":
                StartAim(frame, now);
                break;
        }
    }

    private bool Tap(InputFrame frame, string buttonName)
    {
        var button = BotEyes.FindVisible(buttonName);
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
        EngineDebug.Log(_tally.Summary);
        _quitting = true;
        Application.Quit();
    }

    /// <summary>"stage 2 / 5" on the battle screen, as the player reads it.</summary>
    private static (int stage, int stages) StageCounter()
    {
        var text = (BotEyes.FindVisible("Txt_Stage") as UiTextField)?.Text ?? "";
        var numbers = new List<int>(2);
        var value = -1;
        foreach (var c in text + " ")
        {
            if (char.IsAsciiDigit(c)) value = (value < 0 ? 0 : value * 10) + (c - '0');
            else if (value >= 0)
            {
                numbers.Add(value);
                value = -1;
            }
        }
        return numbers.Count >= 2 ? (numbers[0], numbers[1]) : (0, 0);
    }

    private static int Counter(string name) =>
        int.TryParse((BotEyes.FindVisible(name) as UiTextField)?.Text, out var n) ? n : 0;
}
