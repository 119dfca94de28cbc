using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The game's long-lived state for one world. Each folder's state (file resolver, bundle registry, UI package
/// registry, textures, tips, event bus, databases, managers, …) is a part of it, made in the order start-up asks
/// for them (or on first use in a world that was never booted) and ended newest first when the world ends. The
/// static names (<see cref="FileUtils"/>, <see cref="InstanceManager"/>, <see cref="Event"/>, …) are faces over the
/// running world's parts, so this type knows none of them.
/// </summary>
public sealed class GameContext : IDisposable
{
    private static readonly Func<GameContext> s_create = () => new GameContext();
    private static int s_slotCount;

    private readonly object _lock = new();
    // Indexed by a slot number per part type, so a face's lookup is one array read.
    private object[] _parts = new object[16];
    private readonly List<object> _made = new();
    private bool _disposed;

    private GameContext()
    {
        // The toolkit's state is made first, so that it ends after the game's, which still removes packages.
        _ = UiContext.Current;
    }

    /// <summary>The running world's context, made when the world first needs it (start-up makes it first).</summary>
    public static GameContext Current =>
        (EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: the game needs one.")).GetOrAddLayer(s_create);

    /// <summary>The running world's context; null when no world runs (a producer on another thread after the end).</summary>
    internal static GameContext CurrentOrNone => EngineWorld.Current is { } world ? world.GetOrAddLayer(s_create) : null;

    /// <summary>Makes the context of <paramref name="world"/> at start-up, before anything asks for it.</summary>
    public static GameContext Start(EngineWorld world) => world.GetOrAddLayer(s_create);

    /// <summary>The parts made so far, oldest first: what this world's game state holds.</summary>
    public IReadOnlyList<object> Parts
    {
        get
        {
            lock (_lock) return _made.ToArray();
        }
    }

    /// <summary>The part of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        var slot = Slot<T>.Index;
        var parts = Volatile.Read(ref _parts);
        return slot < parts.Length && parts[slot] is T part ? part : Make(slot, create);
    }

    private T Make<T>(int slot, Func<T> create) where T : class
    {
        lock (_lock)
        {
            if (slot < _parts.Length && _parts[slot] is T existing) return existing;
            ObjectDisposedException.ThrowIf(_disposed, this);
            // A part may ask for others while it is made; they are made, and so end, before it.
            var part = create();
            if (slot >= _parts.Length)
            {
                var grown = new object[Math.Max(slot + 1, _parts.Length * 2)];
                Array.Copy(_parts, grown, _parts.Length);
                Volatile.Write(ref _parts, grown);
            }
            _parts[slot] = part;
            _made.Add(part);
            return part;
        }
    }

    /// <summary>Ends the parts that hold something (files, connections, packages) newest first.</summary>
    public void Dispose()
    {
        object[] made;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            made = _made.ToArray();
        }
        for (var i = made.Length - 1; i >= 0; i--) (made[i] as IDisposable)?.Dispose();
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
