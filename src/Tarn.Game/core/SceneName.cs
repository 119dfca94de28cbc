namespace TarnCore;

/// <summary>The scripts' names for the scene indices of the build list.</summary>
public enum SceneName
{
    Main = 0,
    Login = 1,
    Game = 2,
    Battle = 3,
}
