namespace Tarn.Engine;

/// <summary>How a mesh is drawn: a colour, an optional texture, and whether it is blended.</summary>
public sealed class Material : Asset
{
    /// <summary>Queues from this one up draw after the opaque ones, back to front.</summary>
    public const int TransparentQueueStart = 2500;
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private int? _renderQueue;

    public Material(string name = "")
    {
        Name = name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        _renderQueue = source._renderQueue;
    }

    /// <summary>Tint multiplied with the texture; its alpha blends when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Blended with what is behind it; drawn after opaque materials.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draw order group: 2000 for opaque and 3000 for transparent materials unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Transparent ? TransparentQueue : GeometryQueue);
        set => _renderQueue = value;
    }

    /// <summary>Drawn back to front after the opaque queues.</summary>
    public bool IsTransparentQueue => RenderQueue >= TransparentQueueStart;

}
