using System.Numerics;
using Raylib_cs;

namespace Tarn.UI.Raylib;

/// <summary>Where UI pixels go: the screen (top-left origin), or a plane in the world facing the camera.</summary>
internal readonly struct UiCanvas
{
    private readonly bool _world;
    private readonly Vector3 _origin, _axisX, _axisY;

    private UiCanvas(bool world, Vector3 origin, Vector3 axisX, Vector3 axisY)
    {
        _world = world;
        _origin = origin;
        _axisX = axisX;
        _axisY = axisY;
    }

    public static UiCanvas Screen => default;

    /// <summary>One UI pixel is <paramref name="axisX"/> to the right and <paramref name="axisY"/> down.</summary>
    public static UiCanvas InWorld(Vector3 origin, Vector3 axisX, Vector3 axisY) => new(true, origin, axisX, axisY);

    public bool IsWorld => _world;

    public void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (_world)
        {
            var v = _origin + _axisX * p.X + _axisY * p.Y;
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
