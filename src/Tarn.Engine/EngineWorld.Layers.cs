namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    private readonly object _layersLock = new();
    // Copied on write, so that any thread can read it without the lock.
    private volatile IDisposable[] _layers = Array.Empty<IDisposable>();
    private bool _disposingLayers;

    /// <summary>The context of a layer above the engine (the UI toolkit's, the game's) attached to this world, or null.</summary>
    public T? GetLayer<T>() where T : class, IDisposable
    {
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
            if (layers[i] is T layer) return layer;
        return null;
    }

    /// <summary>
    /// The layer context of type <typeparamref name="T"/>, made by <paramref name="create"/> when the world has none.
    /// The world owns it from then on and disposes it, newest layer first, before its own registries.
    /// </summary>
    public T GetOrAddLayer<T>(Func<T> create) where T : class, IDisposable
    {
        var found = GetLayer<T>();
        if (found != null) return found;
        lock (_layersLock)
        {
            found = GetLayer<T>();
            if (found != null) return found;
            if (_disposingLayers) throw new ObjectDisposedException(nameof(EngineWorld), $"The world is ending; no new {typeof(T).Name} can join it.");
            // A context that needs another layer's makes it inside create, so that one joins (and ends) first.
            var layer = create() ?? throw new InvalidOperationException($"No {typeof(T).Name} was made.");
            var grown = new IDisposable[_layers.Length + 1];
            _layers.CopyTo(grown, 0);
            grown[^1] = layer;
            _layers = grown;
            return layer;
        }
    }

    private void DisposeLayers()
    {
        IDisposable[] layers;
        lock (_layersLock)
        {
            _disposingLayers = true;
            layers = _layers;
        }
        // The layers stay reachable while they end: a newer one may still use an older one.
        for (var i = layers.Length - 1; i >= 0; i--) layers[i].Dispose();
        _layers = Array.Empty<IDisposable>();
    }
}
