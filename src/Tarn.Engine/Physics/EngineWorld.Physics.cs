namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    private PhysicsWorld? _physics;

    /// <summary>Colliders, rigid bodies and queries; created on first use and stepped inside each fixed step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics != null) return _physics;
            _physics = new PhysicsWorld();
            Loop.AddSystem(PlayerLoopStage.FixedStep, _physics);
            return _physics;
        }
    }
}
