/*
 * Queues objects for destruction and carries it out in RunEndOfFrame, which first moves expired
 * delays to the end-of-frame queue and then drains it. IsDestroyPending keeps an object from being
 * queued twice.
 */
namespace Tarn.Engine;

/// <summary>Destroys objects at the end of the frame, or once their delay of scaled time has passed.</summary>
internal sealed class DeferredDestroyer
{
    private readonly EngineWorld _world;
    private readonly List<EngineObject> _endOfFrame = new();
    private readonly List<(EngineObject obj, double at)> _delayed = new();
    private readonly List<EngineObject> _running = new();

    public DeferredDestroyer(EngineWorld world) => _world = world;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Not marked pending, so an undelayed request can still overtake it. At game time 10 a
            // delay of 2 falls due at the first frame end at or past 12.
            _delayed.Add((obj, _world.Time.GameTime + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _endOfFrame.Add(obj);
    }

    public static void DestroyNow(EngineObject obj)
    {
        // Marked first, so a Schedule without delay from its own OnDestroy is ignored.
        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    public void RunEndOfFrame()
    {
        var now = _world.Time.GameTime;
        // Backwards, because RemoveAt shifts the later entries.
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > now) continue;
            var obj = _delayed[i].obj;
            _delayed.RemoveAt(i);
            if (!obj.IsDestroyPending && !obj.IsDestroyed)
            {
                obj.IsDestroyPending = true;
                _endOfFrame.Add(obj);
            }
        }
        // OnDestroy may destroy more objects; they go in the same pass.
        while (_endOfFrame.Count > 0)
        {
            // Moved to a second list because OnDestroy may add to _endOfFrame, which must not
            // change while it is enumerated.
            _running.AddRange(_endOfFrame);
            _endOfFrame.Clear();
            foreach (var obj in _running)
            {
                // An earlier OnDestroy in this batch may already have destroyed it.
                if (obj.IsDestroyed) continue;
                obj.DestroyNow();
            }
            _running.Clear();
        }
    }
}
