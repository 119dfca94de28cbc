using Tarn.Engine;

namespace TarnGame;

/// <summary>The battle scene's root: builds the player's side, spawns the stages' targets and reports to the scripts.</summary>
public partial class BattleManagerBehaviour : Behaviour
{
}
