using Tarn.Engine;

namespace TarnGame;

/// <summary>
/// Runs a target's steps one after the other on game time, each starting the frame after its predecessor
/// finished, and starts over when asked to repeat.
/// </summary>
public class BattleAIBehaviour : Behaviour
{
    internal readonly List<BattleAI> _aiList = new();
    internal bool _repeat;
    internal bool _bRun;
    /// <summary>The active step; equals the step count only once a non-repeating sequence has ended.</summary>
    internal int _aiIndex;

    /// <summary>Appends the steps of an AI file text; warnings name this object as the source.</summary>
    public void ParseAIData(string dataJson) => ParseAIData(dataJson, GameObject.Name);

    /// <summary>Appends the steps of an AI file text; warnings name <paramref name="sourceName"/>.</summary>
    public void ParseAIData(string dataJson, string sourceName) => BattleAIParser.AppendSteps(dataJson, sourceName, _aiList);

    public void SetRepeat(bool bRepeat) => _repeat = bRepeat;

    public void SetRun(bool bRun) => _bRun = bRun;

    public void AddBattleAI(BattleAI battleAI)
    {
        ArgumentNullException.ThrowIfNull(battleAI);
        _aiList.Add(battleAI);
    }

    /// <summary>The step that reacts to a hit now, or null when there are no steps or the sequence has ended.</summary>
    public BattleAI GetActiveAI() => _aiIndex < _aiList.Count ? _aiList[_aiIndex] : null;

    /// <summary>After the last step finished: starts over from the first step when repeating.</summary>
    public void CheckIsDone()
    {
        if (_aiIndex != _aiList.Count || !_repeat) return;
        _aiIndex = 0;
        for (var i = 0; i < _aiList.Count; i++) _aiList[i].Reset();
    }

    protected override void Update()
    {
        if (!_bRun || _aiIndex >= _aiList.Count) return;
        var active = _aiList[_aiIndex];
        if (active._isDone)
        {
            // The next step begins next frame, never in the frame its predecessor finished.
            _aiIndex++;
            CheckIsDone();
            return;
        }
        if (active._target == null) active.StartWithTarget(GameObject);
        active.Step(Time.DeltaTime);
    }
}
