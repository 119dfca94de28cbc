namespace TarnGame;

/// <summary>Kinds of target AI steps, by the integer stored in AI files.</summary>
public enum AIType
{
    Dodge = 0,
    Flash = 1,
    Move = 2,
    /// <summary>Added by code only; AI files never build it.</summary>
    Start = 3,
    Delay = 4,
    JumpTree = 5,
}
