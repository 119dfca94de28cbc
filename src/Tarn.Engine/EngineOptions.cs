namespace Tarn.Engine;

/// <summary>Settings fixed when a world is created.</summary>
public sealed class EngineOptions
{
    public string FirstSceneName { get; init; } = "Main";

    /// <summary>Rethrow exceptions from callbacks instead of logging them and going on (for tests).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Where persistent data lives; null means the per-user data folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Where the shipped content lives; null means StreamingAssets beside the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>Facts about the device; null means the facts of this machine.</summary>
    public IDeviceFacts? DeviceFacts { get; init; }

    /// <summary>
    /// Whether font faces are read on workers as soon as their bundle loads, for the drawing that follows; a world
    /// that draws no text (headless) reads a face only when something asks for its bytes.
    /// </summary>
    public bool ReadsFontFacesAhead { get; init; } = true;

    /// <summary>Screen size in pixels until a backend reports its own.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}
