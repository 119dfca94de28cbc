namespace TarnGame;

/// <summary>What a camera action animates.</summary>
public enum BattleCameraActionType
{
    Position = 0,
    Angles = 1,
    Scale = 2,
    Field = 3,
    Shake = 4,
}
