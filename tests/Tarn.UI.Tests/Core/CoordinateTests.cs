/*
 * Checks how local coordinates, root units and screen pixels convert into one another under
 * content scale, pivots, rotation and nesting. The host starts with a 540 × 960 screen, half the
 * 1080 × 1920 design, so one root unit is half a pixel unless a test changes that. A changed
 * screen size reaches the root either through SetContentScaleFactor, which applies at once, or at
 * the next step of the host. Global points here are pixels counted from the top left.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Core;

public sealed class CoordinateTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares to three decimals, because rotation and scale leave small float errors that exact
    /// equality would trip over.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// MatchWidthOrHeight takes the smaller ratio. For 1440 × 1080 the ratios are 1440 / 1080 =
    /// 1.3333 and 1080 / 1920 = 0.5625, so the factor is 0.5625 and the root becomes 1440 / 0.5625
    /// = 2560 wide and 1920 high. MatchWidth takes 1.3333 instead, leaving a height of 1080 /
    /// 1.3333 = 810.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, UiScreenMatchMode.MatchWidthOrHeight, 1f, 1080f, 1920f)]
    [InlineData(540, 960, UiScreenMatchMode.MatchWidthOrHeight, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, UiScreenMatchMode.MatchWidthOrHeight, 1f, 1080f, 2400f)]
    [InlineData(1440, 1080, UiScreenMatchMode.MatchWidthOrHeight, 0.5625f, 2560f, 1920f)]
    [InlineData(1440, 1080, UiScreenMatchMode.MatchWidth, 1.3333334f, 1080f, 810f)]
    [InlineData(1440, 1080, UiScreenMatchMode.MatchHeight, 0.5625f, 2560f, 1920f)]
    public void The_root_scales_the_design_to_the_screen(int w, int h, UiScreenMatchMode mode, float factor, float rootW, float rootH)
    {
        _host.World.App.ScreenWidth = w;
        _host.World.App.ScreenHeight = h;
        var root = UiRoot.Instance;
        root.SetContentScaleFactor(1080, 1920, mode);
        Assert.Equal(factor, root.ContentScaleFactor, 5);
        Assert.Equal(rootW, root.Width, 2);
        Assert.Equal(rootH, root.Height, 2);
    }

    [Fact]
    public void The_root_follows_a_screen_resize_at_the_next_frame()
    {
        var root = UiRoot.Instance;
        Assert.Equal(0.5f, root.ContentScaleFactor);
        _host.World.App.ScreenWidth = 1080;
        _host.World.App.ScreenHeight = 1920;
        // Writing the screen size alone changes nothing in the root; the factor is worked out
        // again during this step.
        _host.Step();
        Assert.Equal(1f, root.ContentScaleFactor);
    }

    [Fact]
    public void A_resize_tells_the_root_s_listeners_once_with_the_new_size_before_touches_are_handled()
    {
        var root = UiRoot.Instance;
        var seen = new List<Vector2>();
        var centred = new UiGraph();
        centred.SetSize(1080, 1920);
        root.AddChild(centred);
        root.OnResize.Add(() =>
        {
            seen.Add(root.Size);
            centred.Center();
        });
        // A frame with an unchanged screen must not raise the event.
        _host.Step();
        Assert.Empty(seen);

        // Landscape: the portrait design keeps its height and sits in the middle.
        _host.World.App.ScreenWidth = 1280;
        _host.World.App.ScreenHeight = 720;
        var pressed = false;
        centred.OnTouchBegin.Add(() => pressed = true);
        // Queued before the root has noticed the new size, so the step must resize first and
        // handle touches second. The scale is 720 / 1920 = 0.375: left at x = 0 the view would end
        // at 1080 × 0.375 = 405 pixels and miss x = 640, while centred it spans about 437 to 843.
        _host.Input.Touch(0, new Vector2(640, 360), TouchPhase.Began);
        _host.Step();
        // The second step shows that one resize raises the event once, not once per frame.
        _host.Step();
        Assert.Equal(new[] { new Vector2(1280 / 0.375f, 1920) }, seen);
        // Centring lands on whole design units.
        Near(new Vector2(MathF.Round((1280 / 0.375f - 1080) / 2) * 0.375f, 0), centred.LocalToGlobal(Vector2.Zero));
        Assert.True(pressed, "the touch in the middle of the new window missed the centred view");
    }

    [Fact]
    public void Global_is_screen_pixels_through_nested_offsets_and_the_content_scale()
    {
        var outer = new UiComponent();
        outer.SetXY(100, 200);
        var inner = new UiComponent();
        inner.SetXY(10, 20);
        var leaf = new UiGraph();
        leaf.SetXY(5, 5);
        outer.AddChild(inner);
        inner.AddChild(leaf);
        UiRoot.Instance.AddChild(outer);

        // Offsets add up in root units and are then halved: (100 + 10 + 5) × 0.5 = 57.5 and (200 +
        // 20 + 5) × 0.5 = 112.5.
        Near(new Vector2(57.5f, 112.5f), leaf.LocalToGlobal(Vector2.Zero));
        Near(new Vector2(0, 0), leaf.GlobalToLocal(new Vector2(57.5f, 112.5f)));
        Near(new Vector2(110, 220), UiRoot.Instance.GlobalToLocal(inner.LocalToGlobal(Vector2.Zero)));
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        var root = UiRoot.Instance;
        // Makes the design as large as the screen, so the factor is 1 and global points equal root
        // units.
        root.SetContentScaleFactor(540, 960);
        var box = new UiGraph();
        box.SetSize(100, 50);
        box.SetPivot(0.5f, 0.5f);
        box.SetXY(200, 300);
        box.Rotation = 90;
        box.SetScale(2, 2);
        root.AddChild(box);

        // The pivot (250, 325) stays; the top-left corner swings to the top right of it.
        Near(new Vector2(250, 325), box.LocalToGlobal(new Vector2(50, 25)));
        // Seen from the pivot the corner is at (-50, -25). Doubling gives (-100, -50), a quarter
        // turn clockwise gives (50, -100), and adding (250, 325) gives (300, 225).
        Near(new Vector2(300, 225), box.LocalToGlobal(Vector2.Zero));
        var p = new Vector2(17, 42);
        Near(p, box.GlobalToLocal(box.LocalToGlobal(p)));
    }

    [Fact]
    public void With_the_pivot_as_anchor_the_position_places_the_pivot()
    {
        var root = UiRoot.Instance;
        root.SetContentScaleFactor(540, 960);
        var box = new UiGraph();
        box.SetSize(100, 50);
        // As an anchor, the pivot is the point that SetXY places. It lies at (50, 50) in the box,
        // so the top left ends up at (200 - 50, 300 - 50).
        box.SetPivot(0.5f, 1f, asAnchor: true);
        box.SetXY(200, 300);
        root.AddChild(box);
        Near(new Vector2(150, 250), box.LocalToGlobal(Vector2.Zero));
    }

    [Fact]
    public void Resizing_keeps_the_pivot_in_place_and_centre_uses_the_parent()
    {
        var root = UiRoot.Instance;
        var window = new UiWindow();
        window.SetSize(400, 600);
        window.SetPivot(0.5f, 0.5f);
        // The window is not added to anything here, yet it is centred in the root: (1080 - 400) /
        // 2 = 340 and (1920 - 600) / 2 = 660.
        window.Center();
        Assert.Equal(new Vector2(340, 660), window.Position);
        // The pivot stays at (540, 960) while the window grows, so its top left moves to (540 -
        // 540, 960 - 960).
        window.SetSize(root.Width, root.Height);
        Assert.Equal(Vector2.Zero, window.Position);
    }

    [Fact]
    public void A_point_of_a_detached_object_is_relative_to_its_topmost_parent()
    {
        var com = new UiComponent();
        com.SetXY(10, 10);
        var child = new UiGraph();
        child.SetXY(1, 2);
        com.AddChild(child);
        // No root stands above the component, so the content scale of 0.5 is left out and just the
        // offsets add up.
        Assert.Equal(new Vector2(11, 12), child.LocalToGlobal(Vector2.Zero));
    }
}
