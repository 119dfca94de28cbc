using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>Draws every live particle as a soft round quad facing the camera, after the scene's meshes.</summary>
internal sealed class ParticlePass : IDisposable
{
    private const int SpriteSize = 32;
    private Raylib_cs.Texture2D _dot;

    /// <summary>Call inside the 3D pass, with depth writes off.</summary>
    public void Draw(EngineWorld world, Camera camera)
    {
        var systems = ParticleSystem.Simulated(world);
        if (systems.IsEmpty) return;
        if (_dot.Id == 0) _dot = MakeDot();
        var right = camera.Transform.Right * 0.5f;
        var up = camera.Transform.Up * 0.5f;
        // Particles of an object the UI shows are drawn by the UI, not by this camera.
        var mask = world.Rendering.LayersDrawnBy(camera);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var ps in systems)
        {
            if (ps == null || !ps.IsActiveAndEnabled || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            foreach (var p in ps.GetBillboards())
            {
                var c = ScenePass.ToRl(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * p.Size;
                var u = up * p.Size;
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Raylib_cs.Texture2D MakeDot()
    {
        var image = RL.GenImageGradientRadial(SpriteSize, SpriteSize, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        if (_dot.Id != 0) RL.UnloadTexture(_dot);
    }
}
