namespace TarnGame;

/// <summary>How a spawned target enters.</summary>
public enum ShowType
{
    Show = 0,
    ShowWithEffect = 1,
    LeftJump = 2,
    RightJump = 3,
}
