/*
 * Paints the sky by handing the fragment shader a view ray for each pixel. Draw turns the camera's
 * axes and field of view into three vectors, uploads them with the sky, sun and fog colours, and
 * emits a quad whose texture coordinates carry the screen position from -1 to 1. The shader is
 * loaded on the first Draw, so that call needs the open window. ScenePass calls it only for
 * cameras that clear to the sky.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>Fills the view with the world's sky, seen through the camera: one screen-sized quad, before the scene.</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    /// <summary>
    /// Id 0 means not loaded yet; Draw and Dispose both rely on that.
    /// </summary>
    private Shader _shader;
    private int _locForward, _locRight, _locUp, _locTop, _locHorizon, _locGround, _locSunDir, _locSunColor, _locFog;

    /// <summary>Call after the clear and before the 3D pass, in the 2D screen mode.</summary>
    public void Draw(EngineWorld world, Camera camera)
    {
        if (_shader.Id == 0) Load();
        var rendering = world.Rendering;
        var sky = rendering.Sky;
        var t = camera.Transform;
        // The same half angle as in ScenePass's projection, so sky and meshes line up. At 60
        // degrees and aspect 2, tanY is 0.577 and right is scaled by 1.155, which puts the ray at
        // the right edge about 49 degrees off forward.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var forward = t.Forward;
        var right = t.Right * (tanY * camera.Aspect);
        var up = t.Up * tanY;
        var top = sky.Top.ToVector4();
        var horizon = sky.Horizon.ToVector4();
        var ground = sky.Ground.ToVector4();
        var sunDir = Vector3.UnitY;
        // With no sun a zero colour removes the glow, whatever the direction.
        var sunColor = Vector4.Zero;
        var sun = ScenePass.Sun(rendering);
        if (sun != null)
        {
            // Negated to point towards the sun, since the shader compares it with the view ray:
            // light falling straight down gives (0, 1, 0).
            sunDir = -Vector3.Normalize(sun.Direction);
            sunColor = sun.Color.ToVector4() * (sun.Intensity * sky.SunGlow);
        }
        var fog = rendering.Fog;
        // Alpha is the fog switch: at 1 the horizon takes the fog colour, fading out by a ray
        // height of 0.18; at 0 the sky is unchanged.
        var fogColor = new Vector4(fog.Color.R, fog.Color.G, fog.Color.B, fog.Mode == FogMode.Off ? 0f : 1f);
        RL.SetShaderValue(_shader, _locForward, &forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locRight, &right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locUp, &up, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locTop, &top, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locHorizon, &horizon, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locGround, &ground, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locSunDir, &sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locSunColor, &sunColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locFog, &fogColor, ShaderUniformDataType.Vec4);

        float w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.BeginShaderMode(_shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Screen mode has its origin at the top left; the shader wants -1..1 with +1 at the top.
        Corner(0, 0, -1, 1);
        Corner(0, h, -1, -1);
        Corner(w, h, 1, -1);
        Corner(w, 0, 1, 1);
        Rlgl.End();
        // Leaving the shader mode flushes the quad, so it is drawn before culling comes back on.
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(float x, float y, float u, float v)
    {
        // The coordinate must be set first: Vertex2f stores the current one with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private void Load()
    {
        _shader = RL.LoadShaderFromMemory(SkyShader.Vertex, SkyShader.Fragment);
        // These names must match the uniforms in SkyShader; an unknown name yields -1, and its
        // value then never reaches the shader.
        _locForward = RL.GetShaderLocation(_shader, "viewForward");
        _locRight = RL.GetShaderLocation(_shader, "viewRight");
        _locUp = RL.GetShaderLocation(_shader, "viewUp");
        _locTop = RL.GetShaderLocation(_shader, "skyTop");
        _locHorizon = RL.GetShaderLocation(_shader, "skyHorizon");
        _locGround = RL.GetShaderLocation(_shader, "skyGround");
        _locSunDir = RL.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = RL.GetShaderLocation(_shader, "sunColor");
        _locFog = RL.GetShaderLocation(_shader, "fogColor");
    }

    public void Dispose()
    {
        if (_shader.Id != 0) RL.UnloadShader(_shader);
    }
}
