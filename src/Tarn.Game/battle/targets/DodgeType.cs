namespace TarnGame;

/// <summary>Which way a dodge step dodges after crouching.</summary>
public enum DodgeType
{
    None = 0,
    Left = 1,
    Right = 2,
    Random = 3,
}
