namespace Tarn.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene but the one of objects that survive loads.</summary>
    Single,
    /// <summary>The new scene is added beside the loaded ones; the active scene stays.</summary>
    Additive,
}
