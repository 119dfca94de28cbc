namespace Tarn.Engine;

/// <summary>An engine system run by the player loop at one stage of each frame (or each fixed step).</summary>
public interface IPlayerLoopSystem
{
    /// <summary><paramref name="deltaTime"/> is the stage's own delta: fixed, scaled or real.</summary>
    void Run(EngineWorld world, float deltaTime);
}
