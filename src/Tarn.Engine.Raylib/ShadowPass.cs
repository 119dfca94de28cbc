using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Draws the world's blob shadows as soft dark discs on the surfaces below their objects: vertex-coloured fans,
/// dark at the centre and clear at the rim, thinned by the fog like the ground they lie on.
/// </summary>
internal sealed class ShadowPass
{
    private const int Segments = 18;
    // Share of the radius where the core ends and the soft edge begins, and the core's share of the darkness there.
    private const float CoreRadius = 0.5f, CoreEdge = 0.7f;
    // Lifted off the surface so the depth test keeps it above the ground it lies on.
    private const float Lift = 0.025f;
    private static readonly Vector3 s_shadowColor = new(0.05f, 0.07f, 0.09f);

    private readonly Vector2[] _circle = new Vector2[Segments + 1];

    public ShadowPass()
    {
        for (var i = 0; i <= Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            _circle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>Call inside the 3D pass after the opaque meshes, with depth writes off; flushes what it drew.</summary>
    public void Draw(EngineWorld world, Camera camera)
    {
        var rendering = world.Rendering;
        var shadows = rendering.Shadows;
        if (shadows.IsEmpty) return;
        var fog = rendering.Fog;
        var eye = camera.Transform.Position;
        var mask = rendering.LayersDrawnBy(camera);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var shadow in shadows)
        {
            if ((mask & (1 << shadow.GameObject.Layer)) == 0 || !shadow.TryGetContact(out var c)) continue;
            var alpha = c.Opacity * (1f - fog.Amount(Vector3.Distance(eye, c.Point)));
            if (alpha <= 0.004f) continue;
            Disc(c, alpha);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private void Disc(in BlobShadowContact c, float alpha)
    {
        var n = c.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(c.Normal) : Vector3.UnitY;
        var side = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var u = Vector3.Normalize(Vector3.Cross(n, side)) * c.Radius;
        var v = Vector3.Cross(n, u);
        var centre = c.Point + n * Lift;
        var core = (byte)(alpha * 255f);
        var edge = (byte)(alpha * CoreEdge * 255f);
        for (var i = 0; i < Segments; i++)
        {
            Vector2 a = _circle[i], b = _circle[i + 1];
            var innerA = centre + (u * a.X + v * a.Y) * CoreRadius;
            var innerB = centre + (u * b.X + v * b.Y) * CoreRadius;
            var outerA = centre + u * a.X + v * a.Y;
            var outerB = centre + u * b.X + v * b.Y;
            Vertex(centre, core);
            Vertex(innerA, edge);
            Vertex(innerB, edge);
            Vertex(innerA, edge);
            Vertex(outerA, 0);
            Vertex(outerB, 0);
            Vertex(innerA, edge);
            Vertex(outerB, 0);
            Vertex(innerB, edge);
        }
    }

    private static void Vertex(Vector3 p, byte alpha)
    {
        Rlgl.Color4ub((byte)(s_shadowColor.X * 255f), (byte)(s_shadowColor.Y * 255f), (byte)(s_shadowColor.Z * 255f), alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
