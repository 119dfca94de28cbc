namespace TarnGame;

/// <summary>How a camera action's position is meant.</summary>
public enum BattlePositionType
{
    RelativeTarget = 0,
    RelativeWorld = 1,
}
