/*
 * Builds a small tree by hand and asks the root which object lies under a point. A full-size touch
 * area lies at the bottom of the panel, and a group holding one button lies above it, so the
 * button covers (850, 150) to (950, 190) in root units. Tests then hide, disable, turn or scale
 * parts of the tree and ask again. The answers reflect such changes at once; only a new screen
 * size needs a step of the host first.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Core;

public sealed class HitTestTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly UiRoot _root;
    private readonly UiComponent _panel;
    private readonly UiGraph _touchArea;
    private readonly UiComponent _group;
    private readonly UiGraph _button;

    // Screen 1080 × 1920, content scale 1: global = root units; engine points are flipped vertically.
    public HitTestTests()
    {
        _root = UiRoot.Instance;
        _panel = new UiComponent { Name = "BattleView" };
        _panel.SetSize(1080, 1920);
        // A graph with the Empty shape still takes hits over its whole size, which makes it the
        // fallback answer in these tests.
        _touchArea = new UiGraph { Name = "Panel_Touch", Shape = UiGraphShape.Empty };
        _touchArea.SetSize(1080, 1920);
        _group = new UiComponent { Name = "Group" };
        _group.SetXY(800, 100);
        _group.SetSize(200, 200);
        _button = new UiGraph { Name = "Btn" };
        _button.SetXY(50, 50);
        _button.SetSize(100, 40);
        _group.AddChild(_button);
        // Later children lie on top, so the touch area has to go in before the group or it would
        // cover the button.
        _panel.AddChild(_touchArea);
        _panel.AddChild(_group);
        _root.AddChild(_panel);
    }

    public void Dispose() => _host.Dispose();

    private static Vector2 Screen(float x, float yFromTop) => new(x, 1920 - yFromTop);

    /// <summary>
    /// The left and top edges belong to an object, the right and bottom ones do not: (949, 189) is
    /// the button, (950, 190) is not. At (849, 160) the point is inside the group but on none of
    /// its children, so the search goes on to the touch area.
    /// </summary>
    [Theory]
    [InlineData(860, 160, "Btn")]
    [InlineData(849, 160, "Panel_Touch")]
    [InlineData(10, 10, "Panel_Touch")]
    [InlineData(949, 189, "Btn")]
    [InlineData(950, 190, "Panel_Touch")]
    public void The_top_object_under_a_point_is_found_through_nested_components(float x, float y, string name)
    {
        Assert.Equal(name, _root.ObjectUnderPoint(Screen(x, y))?.Name);
        Assert.True(_root.IsTouchOnUi(Screen(x, y)));
    }

    [Fact]
    public void Hidden_untouchable_and_controller_hidden_objects_are_passed_through()
    {
        _button.Visible = false;
        Assert.Equal("Panel_Touch", _root.ObjectUnderPoint(Screen(860, 160)).Name);
        _button.Visible = true;
        // Turning off the group takes its button out as well, though the button itself stays
        // touchable.
        _group.Touchable = false;
        Assert.Equal("Panel_Touch", _root.ObjectUnderPoint(Screen(860, 160)).Name);
        _group.Touchable = true;
        _touchArea.Touchable = false;
        // The panel still covers this point, but it is not opaque and so does not answer for
        // itself.
        Assert.Null(_root.ObjectUnderPoint(Screen(10, 10)));
        Assert.False(_root.IsTouchOnUi(Screen(10, 10)));
    }

    [Fact]
    public void An_opaque_component_takes_touches_between_its_children()
    {
        _touchArea.Touchable = false;
        Assert.Null(_root.ObjectUnderPoint(Screen(810, 110)));
        // The point is 10 units inside the group and off the button; Opaque is what makes the
        // group itself a target there.
        _group.Opaque = true;
        Assert.Same(_group, _root.ObjectUnderPoint(Screen(810, 110)));
    }

    [Fact]
    public void Scaled_and_rotated_children_are_hit_where_they_are_drawn()
    {
        _group.SetPivot(0.5f, 0.5f);
        _group.Rotation = 180;
        // The button now sits mirrored about the group's centre (900, 200): from (850, 210) to (950, 250).
        Assert.Equal("Btn", _root.ObjectUnderPoint(Screen(900, 230)).Name);
        // The button's former place is now bare group area, so the hit falls through.
        Assert.Equal("Panel_Touch", _root.ObjectUnderPoint(Screen(860, 160)).Name);
        _group.Rotation = 0;
        _group.SetScale(0.5f, 0.5f);
        // Half size about the centre: the button spans (875, 175)–(925, 195).
        Assert.Equal("Btn", _root.ObjectUnderPoint(Screen(880, 180)).Name);
        Assert.Equal("Panel_Touch", _root.ObjectUnderPoint(Screen(860, 160)).Name);
    }

    [Fact]
    public void The_content_scale_maps_screen_pixels_to_design_units()
    {
        _host.World.App.ScreenWidth = 540;
        _host.World.App.ScreenHeight = 960;
        // The root takes over the new screen size in this step. With a factor of 0.5, the pixel
        // (430, 80) from the top is (860, 160) in root units, inside the button.
        _host.Step();
        Assert.Equal("Btn", _root.ObjectUnderPoint(new Vector2(430, 960 - 80)).Name);
    }

    [Fact]
    public void FindVisible_takes_the_topmost_shown_object_of_a_name_and_never_looks_inside_hidden_ones()
    {
        var cover = new UiGraph { Name = "Btn" };
        _panel.AddChild(cover);
        // The cover is given no size, so the search goes by name, visibility and order, not by
        // area.
        Assert.Same(cover, _root.FindVisible("Btn"));

        cover.Visible = false;
        Assert.Same(_button, _root.FindVisible("Btn"));

        // The button's own Visible is still true; its hidden parent alone keeps it from being
        // found.
        _group.Visible = false;
        Assert.Null(_root.FindVisible("Btn"));
        Assert.Same(_touchArea, _root.FindVisible("Panel_Touch"));
    }
}
