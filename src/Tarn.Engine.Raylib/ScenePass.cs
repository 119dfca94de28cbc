/*
 * Renders a frame in a fixed order: background, sky, opaque meshes, blob shadows, transparent
 * meshes, particles, then the world drawing of the added passes. Draw runs that sequence, while
 * DrawTree shades a single object hierarchy under a projection the caller supplies. Both go
 * through the same shader and the same _material, so each sets its lighting uniforms before
 * drawing and Draw rewrites what DrawTree left behind. Matrices are composed in System.Numerics
 * row-vector form and transposed only where they are handed to raylib.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Draws the main camera's render list with the lit shader. The engine's world is left-handed; the
/// view matrix gets a Z flip here, so GL sees a right-handed eye space and nothing else converts.
/// </summary>
internal sealed unsafe class ScenePass : IDisposable
{
    /// <summary>
    /// Multiplied on the right of the view matrix, so it acts last: a point 5 units ahead has eye z
    /// +5, becomes -5, and the -1 entry in GlPerspective turns that into w = 5.
    /// </summary>
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly RenderList _list = new();
    private readonly GpuCache _cache;
    private readonly ParticlePass _particles = new();
    private readonly SkyPass _sky = new();
    private readonly ShadowPass _shadows = new();
    private readonly Shader _shader;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams;
    /// <summary>
    /// Scratch list that DrawTree fills and empties again, so drawing a tree does not allocate a
    /// new list.
    /// </summary>
    private readonly List<MeshRenderer> _treeRenderers = new();
    /// <summary>
    /// RaylibRenderer adds to this same list through Passes after construction, so it must stay one
    /// instance; changing it from inside DrawWorld would break the enumeration in Draw.
    /// </summary>
    private readonly List<IRaylibPass> _passes;
    private Raylib_cs.Material _material;

    /// <summary>
    /// Needs a live GL context, because the shader is compiled and its uniform locations are looked
    /// up here.
    /// </summary>
    public ScenePass(GpuCache cache, List<IRaylibPass> passes = null)
    {
        _cache = cache;
        _passes = passes ?? new List<IRaylibPass>();
        _shader = RL.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // DrawMesh takes the matrix locations from this table and skips the upload for an entry of
        // -1.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_shader, "matNormal");
        _locLightDir = RL.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPosition");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogParams = RL.GetShaderLocation(_shader, "fogParams");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    internal List<IRaylibPass> Passes => _passes;

    /// <summary>Clears to the camera's background and draws its view; false when there is no camera.</summary>
    public bool Draw(EngineWorld world, RaylibDevice device)
    {
        var camera = world.Rendering.MainCamera;
        if (camera == null)
        {
            // Without a camera the list is not rebuilt, so the previous frame's items are dropped
            // here.
            _list.Clear();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return false;
        }
        RL.ClearBackground(ToRl(camera.BackgroundColor));
        if (camera.ClearFlags == CameraClearFlags.Sky) _sky.Draw(world, camera);
        _list.Build(camera);
        SetLighting(world, camera);

        var view = camera.WorldToCameraMatrix * s_flipZ;
        var projection = GlPerspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        // The camera given here is a placeholder: the call flushes pending 2D draws and turns the
        // depth test on, and the next two lines replace its matrices.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Both sides of a triangle are drawn, so the winding order of a mesh does not matter.
        Rlgl.DisableBackfaceCulling();

        var items = _list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Relies on the list holding its opaque items first. With 5 items of which 3 are
            // opaque, shadows come just before index 3.
            if (i == _list.OpaqueCount) DrawShadows(world, camera);
            var m = item.Material;
            // DrawMesh issues its draw call at once instead of batching, so the one material can
            // be overwritten for the next item.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Texture(m.MainTexture);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            RL.DrawMesh(_cache.Mesh(item.Mesh), _material, Matrix4x4.Transpose(item.LocalToWorld));
        }
        // With nothing transparent, or an empty list, the loop never reaches index OpaqueCount, so
        // the shadows are drawn here instead.
        if (_list.OpaqueCount == items.Length) DrawShadows(world, camera);
        _particles.Draw(world, camera);
        foreach (var pass in _passes) pass.DrawWorld(world, camera, device);
        // Batched draws use the depth and culling state in force when they are flushed, so this
        // must come before depth writes are switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        return true;
    }

    // Between the opaque and the transparent meshes: shadows darken the ground, and glass and glow lie over them.
    private void DrawShadows(EngineWorld world, Camera camera)
    {
        // Depth writes stay off after this method returns, through the transparent meshes,
        // particles and passes, until Draw enables them again.
        Rlgl.DisableDepthMask();
        _shadows.Draw(world, camera);
    }

    /// <summary>The light the scene is shaded with: the first enabled directional light, or null.</summary>
    internal static Light Sun(RenderWorld rendering)
    {
        foreach (var light in rendering.Lights)
            if (light.IsActiveAndEnabled && light.Type == LightType.Directional) return light;
        return null;
    }

    /// <summary>Draws the mesh renderers under <paramref name="root"/>, whose local space maps to clip space by <paramref name="localToClip"/>.</summary>
    public void DrawTree(GameObject root, Matrix4x4 localToClip)
    {
        if (root == null || root.IsDestroyed || !root.ActiveInHierarchy) return;
        root.GetComponentsInChildren(_treeRenderers);
        if (_treeRenderers.Count == 0) return;
        // Takes the root's own placement out of its children: with the root at x = 10 and a child
        // at x = 12, the child is drawn at x = 2.
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot);
        // A light from over the viewer's shoulder, in the root's space; the viewer looks along +Z.
        var dir = Vector3.Normalize(new Vector3(0.35f, -0.5f, 1f));
        var white = new Vector4(1, 1, 1, 1);
        var ambient = new Vector4(0.45f, 0.45f, 0.45f, 1);
        // So far back along -Z that the direction to the eye is nearly the same from every point
        // of a tree of ordinary size.
        var eye = new Vector3(0, 0, -100000);
        var noFog = Vector4.Zero;
        RL.SetShaderValue(_shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, &white, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locAmbient, &ambient, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locViewPos, &eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogParams, &noFog, ShaderUniformDataType.Vec4);
        // Queued 2D draws must go out under the old matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        // Saved and set back as they are: the matrix stack would push the transform instead of the model view
        // and pop them into each other's place, leaving every later 2D draw with no projection.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(localToClip));
        // localToClip already holds the whole path to clip space, so the model view adds nothing.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var fallback = EngineWorld.Current.Rendering.DefaultMaterial;
        foreach (var r in _treeRenderers)
        {
            if (!r.Enabled || r.Mesh == null || r.Mesh.IsDestroyed || r.Mesh.VertexCount == 0) continue;
            var m = r.Material ?? fallback;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Texture(m.MainTexture);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            RL.DrawMesh(_cache.Mesh(r.Mesh), _material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * worldToRoot));
        }
        Rlgl.DrawRenderBatchActive();
        // Depth test and culling go to fixed 2D values, not to what the caller had, so a call from
        // a pass's DrawWorld would leave the rest of the 3D view without a depth test.
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        _treeRenderers.Clear();
    }

    private void SetLighting(EngineWorld world, Camera camera)
    {
        var rendering = world.Rendering;
        // Used only without a sun, when the light colour stays black; it still has to be non-zero
        // for the normalisation below.
        var dir = new Vector3(0.3f, -1f, 0.4f);
        var color = new Vector4(0, 0, 0, 1);
        var sun = Sun(rendering);
        if (sun != null)
        {
            dir = sun.Direction;
            color = sun.Color.ToVector4() * sun.Intensity;
        }
        dir = Vector3.Normalize(dir);
        var ambient = rendering.AmbientLight.ToVector4();
        var eye = camera.Transform.Position;
        var f = rendering.Fog;
        var fogColor = f.Color.ToVector4();
        // Packed as mode, start, end, density; DrawTree sends zeros through the same uniform.
        var fog = new Vector4((float)f.Mode, f.Start, f.End, f.Density);
        RL.SetShaderValue(_shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, &color, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locAmbient, &ambient, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locViewPos, &eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locFogParams, &fog, ShaderUniformDataType.Vec4);
    }

    /// <summary>OpenGL's right-handed perspective (depth -1..1), in row-vector form.</summary>
    private static Matrix4x4 GlPerspective(float fovDegrees, float aspect, float near, float far)
    {
        // Degrees times pi / 360 is half the angle in radians: 60 degrees gives tan 30° = 0.577
        // and f = 1.732.
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        // With near 1 and far 3 the depth terms are -2 and -3: z = -1 gives -1 / 1 = -1, and z =
        // -3 gives 3 / 3 = 1.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest: 0.5 becomes 128. The clamp holds values
    /// above 1 at 255.
    /// </summary>
    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        // Must run while the window is still open, as unloading makes GL calls; the cache was
        // passed in and is not disposed here.
        _particles.Dispose();
        _sky.Dispose();
        RL.UnloadShader(_shader);
    }
}
