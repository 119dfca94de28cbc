using Tarn.Engine;

namespace TarnGame;

/// <summary>Carries a spawned target's stage entry, through which later code finds its id and reward.</summary>
public class BattleTargetConfig : Component
{
    public TargetItem targetItem;
}
