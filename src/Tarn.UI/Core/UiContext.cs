using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// The toolkit's state for one world: settings, the font table, the classes registered with the object factory
/// and the added packages. The world owns it; <see cref="UiConfig"/>, <see cref="UiFontManager"/>,
/// <see cref="UiObjectFactory"/> and <see cref="UiPackage"/> are static faces over the running world's.
/// </summary>
public sealed class UiContext : IDisposable
{
    internal static readonly Vector4 DefaultModalLayerColor = new(0f, 0f, 0f, 0.4f);
    internal const int DefaultSceneObjectLayer = 5;

    private static readonly Func<UiContext> s_create = () => new UiContext();

    internal string DefaultFont = "";
    internal Vector4 ModalLayerColor = DefaultModalLayerColor;
    internal int SceneObjectLayer = DefaultSceneObjectLayer;

    internal readonly Dictionary<string, UiFont> Fonts = new(StringComparer.Ordinal);
    internal readonly HashSet<string> MissingFonts = new(StringComparer.Ordinal);
    internal Func<string, UiFont> DynamicFontLoader;

    internal readonly Dictionary<string, Func<UiComponent>> ItemExtensions = new(StringComparer.Ordinal);
    internal Func<UiLoader> LoaderCreator;
    // How deep components are being built inside each other right now.
    internal int Nesting;

    internal readonly List<UiPackage> Packages = new();

    // The screen's root, made when first needed.
    internal UiRoot Root;

    private UiContext()
    {
    }

    /// <summary>The running world's toolkit state, made when the world first needs it.</summary>
    public static UiContext Current =>
        (EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: the UI needs one.")).GetOrAddLayer(s_create);

    /// <summary>The running world's toolkit state, or null when no world runs (then nothing is registered).</summary>
    internal static UiContext CurrentOrNone => EngineWorld.Current?.GetOrAddLayer(s_create);

    /// <summary>Removes every package, which releases their sources; the rest goes with the world.</summary>
    public void Dispose() => UiPackage.RemoveAll(this);
}
