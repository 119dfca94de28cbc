namespace TarnGame;

/// <summary>Engine layers of battle objects; scene and template data use the same numbers.</summary>
public enum BattleLayer
{
    BattleBackground = 10,
    BattleGround = 11,
    BattleRole = 12,
    BattleBarrel = 13,
    BattleGrass = 14,
    BattleUI = 15,
    BattleFloor = 16,
}
