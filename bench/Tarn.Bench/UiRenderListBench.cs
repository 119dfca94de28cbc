/*
 * Measures how long a fixed UI tree takes to turn into a render list. Setup fills the shared root
 * with ten panels, builds the list a few times and checks its length, and Build then repeats the
 * same call on the unchanged tree.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Bench;

/// <summary>Building the render list of a screen of 300 drawn UI objects: 10 components of 10 images, 10 texts and 10 graphs.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class UiRenderListBench
{
    private EngineWorld _world;
    private UiRoot _root;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _root = UiRoot.Instance;
        var atlas = new UiTexture(256, 256, new byte[256 * 256 * 4]);
        for (var p = 0; p < 10; p++)
        {
            var panel = new UiComponent { Name = "Panel" + p };
            panel.SetXY(p * 100, p * 150);
            panel.SetSize(400, 300);
            for (var i = 0; i < 10; i++)
            {
                // Every image is a 16x16 region of the one atlas, the last starting at x = 144.
                // Even ones are half-filled radially and odd ones are plain, so both kinds of
                // image are built.
                var image = new UiImage { Texture = new UiTexture(atlas, new System.Drawing.RectangleF(i * 16, 0, 16, 16)), FillMethod = i % 2 == 0 ? UiFillMethod.Radial360 : UiFillMethod.None, FillAmount = 0.5f };
                image.SetXY(i * 20, 0);
                image.SetSize(16, 16);
                panel.AddChild(image);
                var text = new UiTextField { Text = "Label " + i, FontSize = 20 };
                text.SetXY(i * 20, 40);
                text.SetSize(100, 24);
                panel.AddChild(text);
                var graph = new UiGraph { Color = new Vector4(0.2f, 0.3f, 0.4f, 1f) };
                graph.SetXY(i * 20, 80);
                graph.SetSize(10, 10);
                graph.Rotation = i * 10;
                panel.AddChild(graph);
            }
            _root.AddChild(panel);
        }
        // These builds come before the measured ones, so first-time work stays out of the result.
        for (var i = 0; i < 3; i++) _root.BuildRenderList();
        // 10 panels x (10 images + 10 texts + 10 graphs) = 300; the panels themselves add no item.
        if (_root.BuildRenderList().Items.Length != 300) throw new InvalidOperationException("the screen should draw 300 items");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Build() => _root.BuildRenderList().Items.Length;
}
