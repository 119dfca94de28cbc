using System.Numerics;

namespace Tarn.Engine;

/// <summary>A light the backend shades with; enabled lights on active objects are listed by the world.</summary>
public sealed class Light : Behaviour
{
    [SerializeField] private LightType _type = LightType.Directional;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private float _range = 10f;

    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = MathF.Max(0f, value);
    }

    /// <summary>Reach of a point light in world units.</summary>
    public float Range
    {
        get => _range;
        set => _range = MathF.Max(0f, value);
    }

    /// <summary>The direction the light travels: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => EngineWorld.Require().Rendering.AddLight(this);

    protected internal override void OnDisable() => EngineWorld.Current?.Rendering.RemoveLight(this);
}
