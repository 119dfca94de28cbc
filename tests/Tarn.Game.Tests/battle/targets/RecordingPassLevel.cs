using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>The stage walk with the character's animations written down instead of played on a full role.</summary>
public sealed class RecordingPassLevel : BattlePassLevelBehaviour
{
    public readonly List<string> Played = new();

    protected override void PlayRoleAni(string aniName) => Played.Add(aniName);
}
