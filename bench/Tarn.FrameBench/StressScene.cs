using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.FrameBench;

/// <summary>
/// The frame benchmark's scene, built in code: lit meshes spinning in front of the camera (a tenth of
/// them transparent), particle systems among them, and a HUD of Chinese texts, images and outlined
/// rectangles over the view. Init builds it, Update animates it; the window's renderer draws it.
/// </summary>
internal sealed class StressScene : Behaviour
{
    public const string FontName = "bench";

    private static readonly string[] s_labels =
    {
        "狙击任务 第三关", "目标剩余：12", "命中率 87%", "生命值 100/100", "弹药 5/10",
        "距离 235 米", "风速 3.2 米/秒", "击败所有敌人后撤离", "金币 12800", "排行榜 第 7 名",
        "每日任务：爆头三次", "装备升级成功", "瞄准镜倍率 x4", "敌人正在接近", "任务完成 ★★★",
    };

    /// <summary>
    /// Hold only what Update changes: the ground, cameras, particles, plain labels and panels stay
    /// out of them.
    /// </summary>
    private readonly List<Transform> _spinners = new();
    private readonly List<UiImage> _dials = new();
    private readonly List<UiTextField> _clocks = new();
    // Made once: the clocks cycle through them, so the frame itself allocates no strings.
    private string[] _clockTexts;

    /// <summary>Builds the scene into the world's active scene; counts of 0 leave a part out.</summary>
    public static StressScene Init(int meshes, int particleSystems, int uiObjects, FontAsset font)
    {
        // The component has to exist first, because AddMeshes and AddUi store what they create in
        // its lists. The static steps leave nothing for Update to drive.
        var scene = new GameObject("StressScene").AddComponent<StressScene>();
        AddCamera();
        AddLight();
        scene.AddMeshes(meshes);
        AddParticles(particleSystems);
        scene.AddUi(uiObjects, font);
        return scene;
    }

    /// <summary>Particles alive now, over every system.</summary>
    public static int LiveParticles(EngineWorld world)
    {
        var n = 0;
        foreach (var ps in ParticleSystem.Simulated(world))
            if (ps != null) n += ps.ParticleCount;
        return n;
    }

    protected override void Update()
    {
        var t = Time.GameTime;
        // Scaled by the frame's time, so the turning speed does not depend on the frame rate being
        // measured.
        var spin = new Vector3(20f, 45f, 0f) * Time.DeltaTime;
        foreach (var s in _spinners) s.Rotate(spin);
        // The sine maps to a fill between 0 and 1, and adding i puts neighbouring dials one radian
        // apart, so they don't all show the same fill.
        for (var i = 0; i < _dials.Count; i++) _dials[i].FillAmount = 0.5f + 0.5f * MathF.Sin((float)t * 2f + i);
        var tick = Time.FrameCount / 6;
        // The integer division by 6 holds each text for six frames. Clocks start 7 texts apart: at
        // frame 60 the tick is 10, so clock 0 shows text 10 and clock 2 shows text 24. _clockTexts
        // is null without UI, but then this loop has no clocks to visit.
        for (var i = 0; i < _clocks.Count; i++) _clocks[i].Text = _clockTexts[(tick + i * 7) % _clockTexts.Length];
    }

    private static void AddCamera()
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 3f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = new Color(0.45f, 0.62f, 0.85f);
    }

    private static void AddLight()
    {
        var go = new GameObject("Sun");
        go.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        EngineWorld.Current.Rendering.AmbientLight = new Color(0.3f, 0.32f, 0.36f);
    }

    private void AddMeshes(int count)
    {
        if (count == 0) return;
        var rendering = EngineWorld.Current.Rendering;
        var palette = new Material[10];
        for (var i = 0; i < palette.Length; i++)
        {
            // Entries 8 and 9 are the half-transparent ones, so mesh i is transparent when i % 10
            // is 8 or 9. As the five shapes repeat in step with the ten materials, those meshes
            // are cylinders and cones.
            var transparent = i >= 8;
            var hue = i / 8f;
            palette[i] = new Material("Bench" + i)
            {
                Color = new Color(0.35f + 0.6f * MathF.Abs(MathF.Sin(hue * 3.1f)), 0.35f + 0.6f * MathF.Abs(MathF.Sin(hue * 3.1f + 2f)), 0.35f + 0.6f * MathF.Abs(MathF.Sin(hue * 3.1f + 4f)), transparent ? 0.5f : 1f),
                Transparent = transparent,
            };
        }
        // The ground counts as mesh 0, which is why the loop below starts at 1; a count of 1 gives
        // the ground alone.
        var ground = AddMesh(rendering.GetPrimitiveMesh(PrimitiveType.Plane), new Material("Ground") { Color = new Color(0.35f, 0.55f, 0.3f) });
        ground.Transform.Position = new Vector3(0f, -2f, 30f);
        ground.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        var random = new Random(7);
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone };
        // Tangent of 30 degrees, about 0.577, gives the view's half height per unit of depth. At
        // depth 10 the meshes spread about 4.04 up or down and, after the 540 to 960 aspect, about
        // 2.76 to either side.
        var halfFov = MathF.Tan(30f * MathF.PI / 180f);
        for (var i = 1; i < count; i++)
        {
            var go = AddMesh(rendering.GetPrimitiveMesh(shapes[i % shapes.Length]), palette[i % palette.Length]);
            // Spread through the view: the portrait frustum at this depth, a little inside its edges.
            var depth = 5f + 40f * (float)random.NextDouble();
            var x = ((float)random.NextDouble() * 2f - 1f) * 0.85f * halfFov * 540f / 960f * depth;
            var y = ((float)random.NextDouble() * 2f - 1f) * 0.7f * halfFov * depth;
            // Offsets match the camera's position at (0, 3, -10); move one and the other must
            // follow, or meshes leave the view.
            go.Transform.Position = new Vector3(x, 3f + y, -10f + depth);
            go.Transform.EulerAngles = new Vector3(random.Next(360), random.Next(360), 0f);
            _spinners.Add(go.Transform);
        }
    }

    private static GameObject AddMesh(Mesh mesh, Material material)
    {
        var go = new GameObject(mesh.Name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        return go;
    }

    private static void AddParticles(int count)
    {
        var random = new Random(11);
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Sparks" + i);
            var depth = 6f + 30f * (float)random.NextDouble();
            go.Transform.Position = new Vector3(((float)random.NextDouble() * 2f - 1f) * 0.25f * depth, 1f + (float)random.NextDouble() * 4f, -10f + depth);
            var ps = go.AddComponent<ParticleSystem>();
            var c = new Color(1f, 0.5f + 0.5f * (float)random.NextDouble(), 0.2f, 0.9f);
            ps.StartColor = c;
            ps.ColorOverLifetime = new ParticleGradient(Color.White, new Color(1f, 1f, 1f, 0f));
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.3f;
            ps.StartSpeed = 1f;
            ps.StartSize = 0.35f;
            ps.StartLifetime = 2f;
            // 25 a second living 2 seconds settles near 50 particles per system, well under the
            // cap of 200.
            ps.EmissionRate = 25f;
            ps.GravityModifier = -0.05f;
            ps.MaxParticles = 200;
            // A different fixed seed per system keeps them from emitting identical sparks while
            // runs stay comparable.
            ps.RandomSeed = (uint)(i + 1);
        }
    }

    private void AddUi(int count, FontAsset font)
    {
        if (count == 0) return;
        UiFontManager.RegisterFont(new UiFont(FontName, font));
        // Set before the text fields are made, since they name no font themselves.
        UiConfig.DefaultFont = FontName;
        var root = UiRoot.Instance;
        root.SetContentScaleFactor(1080, 1920);
        var icons = new UiTexture(64, 64, IconPixels(64));
        _clockTexts = Enumerable.Range(0, 120).Select(s => $"剩余时间 {s / 60}:{s % 60:00}").ToArray();
        // Five columns of cells down the screen: texts, icons with fills, outlined panels.
        const float CellW = 216f, CellH = 96f;
        for (var k = 0; k < count; k++)
        {
            var x = k % 5 * CellW + 4f;
            // Five columns of 216 and twenty rows of 96 fill the 1080 by 1920 layout with 100
            // cells. Further objects wrap onto the same cells: k = 107 lands at (436, 100), right
            // on top of k = 7, so larger counts add overdraw.
            var y = k / 5 % 20 * CellH + 4f;
            // Each ten objects give four texts, three images and three panels. Kind 3 is also a
            // clock and kind 4 a dial, so their starting text and fill last only until Update
            // replaces them.
            var kind = k % 10;
            if (kind < 4)
            {
                var text = new UiTextField { FontSize = 28f, Color = new Vector4(1f, 1f, 1f, 1f), Text = s_labels[k % s_labels.Length] };
                text.SetSize(CellW - 8f, CellH - 8f);
                if (kind == 3) _clocks.Add(text);
                Place(root, text, x, y);
            }
            else if (kind < 7)
            {
                var image = new UiImage { Texture = icons, FillMethod = kind == 4 ? UiFillMethod.Radial360 : kind == 5 ? UiFillMethod.Horizontal : UiFillMethod.None, FillAmount = 0.75f };
                image.SetSize(80f, 80f);
                if (kind == 4) _dials.Add(image);
                Place(root, image, x + 60f, y);
            }
            else
            {
                var graph = new UiGraph { Color = new Vector4(0.1f, 0.12f, 0.2f, 0.35f), LineSize = 3f, LineColor = new Vector4(1f, 0.85f, 0.3f, 0.9f) };
                graph.SetSize(CellW - 8f, CellH - 8f);
                Place(root, graph, x, y);
            }
        }
    }

    private static void Place(UiRoot root, UiObject o, float x, float y)
    {
        o.SetXY(x, y);
        root.AddChild(o);
    }

    /// <summary>A round badge: a bright disc with a dark rim on transparent ground.</summary>
    private static byte[] IconPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var i = (y * size + x) * 4;
                var rim = d > 0.8f;
                pixels[i] = (byte)(rim ? 60 : 240);
                pixels[i + 1] = (byte)(rim ? 40 : 180 - (int)(d * 100));
                pixels[i + 2] = (byte)(rim ? 20 : 60);
                pixels[i + 3] = (byte)(d <= 1f ? 255 : 0);
            }
        return pixels;
    }
}
