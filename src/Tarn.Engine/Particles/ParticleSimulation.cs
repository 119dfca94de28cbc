namespace Tarn.Engine;

/// <summary>Steps every playing particle system on scaled time, after Update and the frame's coroutines.</summary>
internal sealed class ParticleSimulation : IPlayerLoopSystem
{
    private readonly SystemMemberList<ParticleSystem> _systems = new();

    public static ParticleSimulation For(EngineWorld world) => world.Loop.GetOrAddSystem<ParticleSimulation>(PlayerLoopStage.PostUpdate);

    public void Add(ParticleSystem ps) => _systems.Add(ps);

    public void Remove(ParticleSystem ps) => _systems.Remove(ps);

    /// <summary>The systems being simulated; entries may be null (removed during this frame).</summary>
    public ReadOnlySpan<ParticleSystem> Systems => _systems.Items.AsSpan(0, _systems.Count);

    public void Run(EngineWorld world, float deltaTime)
    {
        var count = _systems.Count;
        for (var i = 0; i < count; i++)
        {
            var ps = _systems.Items[i];
            if (ps != null && !ps.Simulate(deltaTime)) _systems.Remove(ps);
        }
        _systems.Compact();
    }
}
