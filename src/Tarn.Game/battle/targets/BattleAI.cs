using Tarn.Engine;

namespace TarnGame;

/// <summary>One timed step of a target's behaviour sequence.</summary>
public class BattleAI
{
    public bool _isDone;
    /// <summary>Seconds of battle time given through <see cref="Step"/> since construction or the last reset.</summary>
    public float _elapsed;
    /// <summary>The object the step drives; set when the runner first starts the step and kept across resets.</summary>
    public GameObject _target;

    public virtual void Step(float dt) => _elapsed += dt;

    public virtual void Reset()
    {
        _elapsed = 0f;
        _isDone = false;
    }

    public virtual void StartWithTarget(GameObject target) => _target = target;

    /// <summary>The target was hit while this step is active and survived.</summary>
    public virtual void ToBeHitted() { }

    public bool IsDone() => _isDone;

    public GameObject GetTarget() => _target;
}
