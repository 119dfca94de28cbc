using Tarn.Engine;
using Tarn.UI;

namespace TarnGame;

/// <summary>Pausing a running battle: its targets stop, and so does everything else that runs on the stage's game time.</summary>
public partial class BattleManagerBehaviour
{
    private bool _bPaused;
    private float _pausedTimeScale = 1f;

    /// <summary>True between <see cref="PauseBattle"/> and <see cref="ResumeBattle"/>.</summary>
    public bool IsPaused => _bPaused;

    public void PauseBattle()
    {
        foreach (var list in _allTargetDic.Values)
            foreach (var target in list) target.GetComponent<BattleObjectBehaviour>()?.Pause();
        if (_bPaused) return;
        _bPaused = true;
        // Bullets, entrances, the walk, the zoom and the AI steps all count game time: it stands still until the
        // resume. A win's slow motion is cut where it stands and finishes after the resume.
        Tween.Kill(this);
        _pausedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public void ResumeBattle()
    {
        foreach (var list in _allTargetDic.Values)
            foreach (var target in list) target.GetComponent<BattleObjectBehaviour>()?.Resume();
        if (!_bPaused) return;
        _bPaused = false;
        Time.TimeScale = _pausedTimeScale;
        if (_pausedTimeScale < 1f) BulletTime2();
    }
}
