/*
 * Feeds touches to the engine and checks which swipe events UiSwipeGesture raises on one
 * component. The handlers added in the constructor write every event as text into one list, so
 * tests can compare order and distances together. Touch positions are in screen pixels, while the
 * gesture's distances are in root units, twice as large here.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Core;

public sealed class SwipeGestureTests : IDisposable
{
    // A 540 × 960 screen: content scale 0.5, so one screen pixel is two root units.
    private readonly EngineHost _host = new(new EngineOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly UiComponent _host3D;
    private readonly UiSwipeGesture _swipe;
    private readonly List<string> _events = new();

    public SwipeGestureTests()
    {
        // At 1080 by 1920 root units the component covers the whole screen, and being opaque lets
        // it take touches although it has no children.
        _host3D = new UiComponent { Opaque = true };
        _host3D.SetSize(1080, 1920);
        UiRoot.Instance.AddChild(_host3D);
        _swipe = new UiSwipeGesture(_host3D);
        _swipe.OnBegin.Add(_ => _events.Add("begin"));
        _swipe.OnMove.Add(c => _events.Add($"move {c.Delta.X} {c.Delta.Y}"));
        _swipe.OnEnd.Add(c => _events.Add($"end {c.Delta.X} {c.Delta.Y}"));
        _swipe.OnAction.Add(c => _events.Add("action"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sends one event of finger 0 and steps the engine so that it is handled before the next one.
    /// </summary>
    private void Touch(float x, float y, TouchPhase phase)
    {
        _host.Input.Touch(0, new Vector2(x, y), phase);
        _host.Step();
    }

    [Fact]
    public void Moves_report_the_movement_since_the_last_one_in_root_units()
    {
        Touch(100, 500, TouchPhase.Began);
        Touch(101, 500, TouchPhase.Moved);
        Touch(99.5f, 502, TouchPhase.Moved);
        Touch(99.5f, 502, TouchPhase.Ended);
        // Moves are relative to the previous touch, but the end gives the whole way from the
        // start: -0.5 pixels is -1 unit. Y changes sign, so 2 pixels up in input is -4.
        Assert.Equal(new[] { "begin", "move 2 0", "move -3 -4", "end -1 -4" }, _events);
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(10f, 4f, false)]
    [InlineData(10f, 5f, true)]
    public void The_swipe_begins_once_the_finger_moved_the_start_distance(float startDistance, float pixels, bool begins)
    {
        // The distance is in root units and reaching it is enough: 4 pixels are 8 units and fall
        // short of 10, 5 pixels match it. The move that begins the swipe is also reported as a
        // move.
        _swipe.StartDistance = startDistance;
        Touch(100, 500, TouchPhase.Began);
        Touch(100 + pixels, 500, TouchPhase.Moved);
        Assert.Equal(begins, _events.Contains("begin"));
        Assert.Equal(begins ? 1 : 0, _events.Count(e => e.StartsWith("move")));
    }

    [Theory]
    [InlineData(39f, 0f, false)]
    [InlineData(40f, 0f, true)]
    [InlineData(0f, -40f, true)]
    [InlineData(30f, 30f, false)]
    public void The_action_follows_the_end_only_past_the_action_distance(float dx, float dy, bool action)
    {
        Touch(100, 500, TouchPhase.Began);
        // With the default distance, 39 pixels (78 units) are too few and 40 (80 units) suffice.
        // Each axis counts alone: 30 by 30 pixels is about 85 units diagonally, yet gives no
        // action.
        Touch(100 + dx, 500 + dy, TouchPhase.Moved);
        Touch(100 + dx, 500 + dy, TouchPhase.Ended);
        Assert.Contains(_events, e => e.StartsWith("end"));
        Assert.Equal(action, _events.Contains("action"));
    }

    [Fact]
    public void A_second_finger_is_ignored_and_a_disabled_gesture_reports_nothing()
    {
        Touch(100, 500, TouchPhase.Began);
        _host.Input.Touch(1, new Vector2(300, 300), TouchPhase.Began);
        _host.Step();
        _host.Input.Touch(1, new Vector2(320, 300), TouchPhase.Moved);
        _host.Step();
        Assert.Empty(_events);
        _swipe.Enabled = false;
        Touch(110, 500, TouchPhase.Moved);
        Assert.Empty(_events);
    }

    [Fact]
    public void Touches_outside_the_host_do_not_swipe_it()
    {
        // The host now spans 50 pixels, so a touch at x = 400 starts outside it.
        _host3D.SetSize(100, 100);
        Touch(400, 100, TouchPhase.Began);
        Touch(450, 100, TouchPhase.Moved);
        Assert.Empty(_events);
    }
}
