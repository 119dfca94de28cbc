using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// The toolkit's state for one world: its settings, its root, and a part for each facility that keeps state (the
/// font table, the classes registered with the object factory, the added packages), made on first use. The world
/// owns it and it knows none of its parts; <see cref="UiConfig"/> and the facilities' static names are faces over the
/// running world's. When the world ends, the parts end newest first.
/// </summary>
public sealed class UiContext : IDisposable
{
    internal static readonly Vector4 DefaultModalLayerColor = new(0f, 0f, 0f, 0.4f);
    internal const int DefaultSceneObjectLayer = 5;

    private static readonly Func<UiContext> s_create = () => new UiContext();

    internal string DefaultFont = "";
    internal Vector4 ModalLayerColor = DefaultModalLayerColor;
    internal int SceneObjectLayer = DefaultSceneObjectLayer;

    // Oldest first; a handful, so a look-up is a short scan.
    private readonly List<object> _parts = new();

    // The screen's root (a UiRoot), made by it when first needed.
    internal UiComponent Root;

    private UiContext()
    {
    }

    /// <summary>The running world's toolkit state, made when the world first needs it.</summary>
    public static UiContext Current =>
        (EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: the UI needs one.")).GetOrAddLayer(s_create);

    /// <summary>The running world's toolkit state, or null when no world runs (then nothing is registered).</summary>
    internal static UiContext CurrentOrNone => EngineWorld.Current?.GetOrAddLayer(s_create);

    /// <summary>The part of type <typeparamref name="T"/>, made on first use.</summary>
    internal T Get<T>() where T : class, new()
    {
        foreach (var part in _parts)
            if (part is T found) return found;
        var made = new T();
        _parts.Add(made);
        return made;
    }

    /// <summary>Ends the parts that hold something to give back (the packages release their sources), newest first.</summary>
    public void Dispose()
    {
        for (var i = _parts.Count - 1; i >= 0; i--)
            if (_parts[i] is IDisposable part) part.Dispose();
    }
}
