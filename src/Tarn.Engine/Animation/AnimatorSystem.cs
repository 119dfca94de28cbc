namespace Tarn.Engine;

/// <summary>Advances every enabled animator on scaled time, after Update and the frame's coroutines.</summary>
internal sealed class AnimatorSystem : ComponentSystem<Animator>
{
    /// <summary>The world's animator system, installed on first use.</summary>
    public static AnimatorSystem For(EngineWorld world) => world.Loop.GetOrAddSystem<AnimatorSystem>(PlayerLoopStage.PostUpdate);

    protected override bool Step(Animator animator, EngineWorld world, float deltaTime)
    {
        animator.Advance(deltaTime);
        return true;
    }
}
