namespace Tarn.Engine;

/// <summary>Steps every playing particle system on scaled time, after Update and the frame's coroutines.</summary>
internal sealed class ParticleSimulation : ComponentSystem<ParticleSystem>
{
    public static ParticleSimulation For(EngineWorld world) => world.Loop.GetOrAddSystem<ParticleSimulation>(PlayerLoopStage.PostUpdate);

    protected override bool Step(ParticleSystem ps, EngineWorld world, float deltaTime) => ps.Simulate(deltaTime);
}
