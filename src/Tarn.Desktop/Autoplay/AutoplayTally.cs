using Tarn.Engine;

namespace Tarn.Desktop.Autoplay;

/// <summary>What the bot reports: one line per stage result and one for the whole battle.</summary>
internal sealed class AutoplayTally
{
    private int _won;

    public int Stages { get; private set; }

    public int Shots { get; set; }

    public int HeadShots { get; set; }

    /// <summary>The battle has ended: its last stage won, or given up.</summary>
    public bool BattleDone { get; private set; }

    public bool BattleWon { get; private set; }

    public void BattleEnded(bool won)
    {
        BattleDone = true;
        BattleWon = won;
    }

    public void StageEnded(int stage, int stages, bool won)
    {
        Stages = stages;
        if (won) _won++;
        EngineDebug.Log($"autoplay: stage {stage} {(won ? "won" : "lost")}");
    }

    public string Summary => $"autoplay: battle finished, {_won} of {Stages} stages won, {Shots} bullets fired, {HeadShots} head shots";
}
