namespace Tarn.UI.Tests;

/// <summary>Atlas textures held in memory as raw pixels, as a test stands in for a bundle.</summary>
public sealed class MemoryPackageSource : IUiPackageSource
{
    private readonly Dictionary<string, UiTexture> _textures = new();

    public MemoryPackageSource Add(string file, int width, int height)
    {
        _textures[file] = new UiTexture(width, height, new byte[width * height * 4]);
        return this;
    }

    public int Releases { get; private set; }

    public List<string> Loaded { get; } = new();

    public UiTexture LoadTexture(string file)
    {
        Loaded.Add(file);
        return _textures.GetValueOrDefault(file);
    }

    public void Release() => Releases++;
}
