using System.Drawing;
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// Toolkit textures made from bundle sprites, by resource name, shared by every loader that shows them. Use
/// counts live on the textures; <see cref="RemoveUnusedTexture"/> releases the unused ones with their bundle holds.
/// </summary>
public sealed class UiTextureManager
{
    private readonly Dictionary<string, UiTexture> _tPool = new();
    private readonly Dictionary<string, Sprite> _spritePool = new();

    internal UiTextureManager()
    {
    }

    public static UiTextureManager Instance => GameContext.Current.Get(s_make);

    private static readonly Func<UiTextureManager> s_make = static () => new UiTextureManager();

    internal int Count => _tPool.Count;

    /// <summary>The texture of the sprite <paramref name="path"/>, loading it on first use (one bundle hold); null when there is none.</summary>
    public UiTexture GetNTexture(string path)
    {
        if (_tPool.TryGetValue(path, out var cached)) return cached;
        var sprite = ResourceLoad.LoadSpriteAtlasForUi(path);
        if (sprite == null) return null;
        // The bundle owns the engine texture: the toolkit must never destroy it.
        var root = new UiTexture(sprite.Texture, sprite.Texture.Width, sprite.Texture.Height, destroyNative: false);
        var texture = new UiTexture(root, new RectangleF(sprite.X, sprite.Y, sprite.Width, sprite.Height));
        _tPool[path] = texture;
        _spritePool[path] = sprite;
        return texture;
    }

    public void RemoveUnusedTexture()
    {
        List<string> unused = null;
        foreach (var (path, texture) in _tPool)
            if (texture.RefCount == 0) (unused ??= new List<string>()).Add(path);
        if (unused == null) return;
        foreach (var path in unused)
        {
            var texture = _tPool[path];
            texture.Dispose();
            texture.Root.Dispose();
            _tPool.Remove(path);
            ResourceLoad.UnloadResource(_spritePool[path]);
            _spritePool.Remove(path);
        }
    }
}
