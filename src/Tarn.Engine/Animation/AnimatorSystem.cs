namespace Tarn.Engine;

/// <summary>Advances every enabled animator on scaled time, after Update and the frame's coroutines.</summary>
internal sealed class AnimatorSystem : IPlayerLoopSystem
{
    private readonly SystemMemberList<Animator> _animators = new();

    /// <summary>The world's animator system, installed on first use.</summary>
    public static AnimatorSystem For(EngineWorld world) => world.Loop.GetOrAddSystem<AnimatorSystem>(PlayerLoopStage.PostUpdate);

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(EngineWorld world, float deltaTime)
    {
        // Events may enable or disable animators: read the list afresh each step.
        var count = _animators.Count;
        for (var i = 0; i < count; i++) _animators.Items[i]?.Advance(deltaTime);
        _animators.Compact();
    }
}
