using Tarn.Engine;

namespace TarnGame;

/// <summary>Links a spawned wave object to its battle manager and owns its AI runner.</summary>
public class BattleObjectBehaviour : Behaviour
{
    /// <summary>The object's AI runner; none until <see cref="ToConfigAI(string, bool)"/> has run.</summary>
    private BattleAIBehaviour _aiBehaviour;
    private BattleManagerBehaviour _battleMgr;

    /// <summary>The manager that spawned the object; plain objects keep none.</summary>
    public BattleManagerBehaviour BattleMgr
    {
        get => _battleMgr;
        set => _battleMgr = value;
    }

    public void ToConfigAI(string aiStr, bool isRepeat) => ToConfigAI(aiStr, isRepeat, GameObject.Name);

    /// <summary>As <see cref="ToConfigAI(string, bool)"/>, with the AI file's name for the warnings about its entries.</summary>
    internal void ToConfigAI(string aiStr, bool isRepeat, string sourceName)
    {
        _aiBehaviour = GameObject.GetOrAddComponent<BattleAIBehaviour>();
        _aiBehaviour.ParseAIData(aiStr, sourceName);
        _aiBehaviour.SetRepeat(isRepeat);
    }

    public virtual void Pause() => _aiBehaviour?.SetRun(false);

    public virtual void Resume() => _aiBehaviour?.SetRun(true);
}
