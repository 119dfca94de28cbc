/*
 * Completes queued asset requests in the loop's Input stage; a request enqueues itself on
 * construction, and the first one in a world adds the pump to that world's loop.
 */
namespace Tarn.Engine;

/// <summary>Finishes the background asset loads queued before this frame, at the start of the frame.</summary>
internal sealed class AssetRequestPump : IPlayerLoopSystem
{
    private readonly List<AssetBundleRequest> _pending = new();
    private readonly List<AssetBundleRequest> _running = new();

    internal static void Enqueue(AssetBundleRequest request)
    {
        var world = EngineWorld.Require();
        var pump = world.Loop.GetSystem<AssetRequestPump>();
        if (pump == null)
        {
            pump = new AssetRequestPump();
            world.Loop.AddSystem(PlayerLoopStage.Input, pump);
        }
        pump._pending.Add(request);
    }

    public void Run(EngineWorld world, float deltaTime)
    {
        if (_pending.Count == 0) return;
        // Complete can run importers; a request they enqueue lands in _pending, not in the list
        // being walked, and waits for the next run.
        _running.AddRange(_pending);
        _pending.Clear();
        foreach (var r in _running) r.Complete();
        _running.Clear();
    }
}
