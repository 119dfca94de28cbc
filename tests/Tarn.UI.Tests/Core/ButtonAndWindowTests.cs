/*
 * Sends simulated touches to a button of the Battle package and opens, stacks and closes windows,
 * then checks the events, button pages and root order that follow. The constructor registers the
 * package and puts a BattleView on the shared UiRoot.Instance, so a test starts with that view on
 * screen, and Dispose shuts the host down. Screen turns a point measured from the top left into an
 * engine point, and Tap sends a whole press and release through it. A test that must look between
 * the two phases steps the host by hand instead.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Core;

public sealed class ButtonAndWindowTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host is already up when the
    /// package is added and UiRoot.Instance is used.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly UiComponent _view;
    private readonly UiButton _pause;

    /// <summary>
    /// The order matters: the package has to be registered before CreateObject can look up
    /// "Battle", and touches reach the view only once it is a child of the root.
    /// </summary>
    public ButtonAndWindowTests()
    {
        TestPackages.AddBattle();
        _view = (UiComponent)UiPackage.CreateObject("Battle", "BattleView");
        _pause = (UiButton)_view.GetChild("Btn_Pause");
        UiRoot.Instance.AddChild(_view);
    }

    public void Dispose() => _host.Dispose();

    // Engine touches have the origin at the bottom left of the 1080 × 1920 screen.
    private static Vector2 Screen(float x, float yFromTop) => new(x, 1920 - yFromTop);

    /// <summary>
    /// Both phases are queued before a frame runs, and the two frames then work them off, so
    /// asserts after a tap see the finished gesture. Start and end are given from the top left;
    /// different points make a press that is released elsewhere.
    /// </summary>
    private void Tap(float x, float y, float endX, float endY)
    {
        _host.Input.Touch(0, Screen(x, y), TouchPhase.Began).Touch(0, Screen(endX, endY), TouchPhase.Ended);
        _host.RunFrames(2);
    }

    [Fact]
    public void A_button_takes_its_title_from_the_child_and_shows_it_in_the_title_text()
    {
        Assert.Equal("II", _pause.Title);
        Assert.Equal("II", ((UiTextField)_pause.GetChild("title")).Text);
        // The setter has to write through to the child named "title", not just store the string.
        _pause.Title = "Go";
        Assert.Equal("Go", ((UiTextField)_pause.GetChild("title")).Text);
    }

    [Fact]
    public void A_click_is_a_touch_that_ends_on_the_object_it_began_on()
    {
        var clicks = 0;
        _pause.OnClick.Add(() => clicks++);
        Tap(950, 40, 960, 50);
        Assert.Equal(1, clicks);
        // Pressed on the button but released at (500, 500), which is off it, so the count stays at
        // 1. The next tap goes the other way round and adds nothing either.
        Tap(950, 40, 500, 500);
        Assert.Equal(1, clicks);
        Tap(500, 500, 950, 40);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Replacing_the_listener_keeps_only_the_new_one_even_from_inside_a_click()
    {
        var calls = new List<string>();
        _pause.OnClick.Add(() =>
        {
            calls.Add("first");
            // Set runs while the click is still being delivered. The first tap still reaches "also
            // first", and the second tap calls only the replacement, which gives the three entries
            // expected below.
            _pause.OnClick.Set(() => calls.Add("second"));
        });
        _pause.OnClick.Add(() => calls.Add("also first"));
        Tap(950, 40, 950, 40);
        Tap(950, 40, 950, 40);
        Assert.Equal(new[] { "first", "also first", "second" }, calls);
    }

    [Fact]
    public void Touch_events_bubble_to_the_parents_and_a_listener_can_stop_them()
    {
        var seen = new List<string>();
        // Sender is the object whose listener runs, here Btn_Pause, while Initiator is the object
        // actually hit, its child "bg".
        _pause.OnTouchBegin.Add(c => seen.Add($"button {((UiObject)c.Sender).Name} {c.Initiator.Name}"));
        // Position comes back measured from the top: the engine point is (950, 1880), and the
        // listener sees (950, 40).
        _view.OnTouchBegin.Add(c => seen.Add($"view {c.Position}"));
        Tap(950, 40, 950, 40);
        Assert.Equal(new[] { "button Btn_Pause bg", "view <950, 40>" }, seen);
        // Set drops the logging listener of the button and StopPropagation keeps the event from
        // the view, so both must work for the list to stay empty.
        _pause.OnTouchBegin.Set(c => c.StopPropagation());
        seen.Clear();
        Tap(950, 40, 950, 40);
        Assert.Empty(seen);
    }

    [Fact]
    public void Moves_and_the_end_go_to_the_object_the_touch_began_on()
    {
        var touch = (UiGraph)_view.GetChild("Panel_Touch");
        var moves = new List<Vector2>();
        var ended = 0;
        touch.OnTouchMove.Add(c => moves.Add(c.Delta));
        touch.OnTouchEnd.Add(() => ended++);
        // The drag covers (30, -40) measured from the top, and two steps make that (15, -20) each;
        // y is negative because the finger moves up.
        _host.Input.Drag(Screen(100, 900), Screen(130, 860), 2);
        _host.RunFrames(5);
        Assert.Equal(new[] { new Vector2(15, -20), new Vector2(15, -20) }, moves);
        Assert.Equal(1, ended);
        // The target outlives the touch: it is still the panel after the end was delivered.
        Assert.Same(touch, UiRoot.Instance.TouchTarget);
    }

    [Fact]
    public void A_pressed_button_shows_its_down_page_and_a_check_button_toggles()
    {
        var state = _pause.GetController("button");
        // One step per phase leaves a moment to read the page while the finger is down; Tap would
        // already have released it.
        _host.Input.Touch(0, Screen(950, 40), TouchPhase.Began);
        _host.Step();
        Assert.Equal("down", state.SelectedPage);
        _host.Input.Touch(0, Screen(950, 40), TouchPhase.Ended);
        _host.Step();
        Assert.Equal("up", state.SelectedPage);
        // In check mode the click flips Selected, and a selected button rests on its "down" page
        // after the release instead of going back to "up".
        _pause.Mode = UiButtonMode.Check;
        Tap(950, 40, 950, 40);
        Assert.True(_pause.Selected);
        Assert.Equal("down", state.SelectedPage);
    }

    [Fact]
    public void A_modal_window_puts_the_modal_layer_under_it_and_blocks_the_rest()
    {
        // Set before Show, as the layer is checked for this colour once the window is up.
        UiConfig.ModalLayerColor = new Vector4(0, 0, 0, 0.5f);
        var root = UiRoot.Instance;
        var pane = (UiComponent)UiPackage.CreateObject("Battle", "Btn_Sure");
        var window = new UiWindow { ContentPane = pane, Modal = true };
        // Assigning the pane gives the window the pane's size, which Center relies on afterwards.
        Assert.Equal(pane.Size, window.Size);
        window.SetPivot(0.5f, 0.5f);
        window.Center();
        window.Show();
        Assert.True(window.IsShowing);
        Assert.True(root.HasModalWindow);
        // The layer must sit directly below the window: higher and it would cover the window,
        // lower and objects between the two would stay touchable.
        Assert.Equal(root.GetChildIndex(window) - 1, root.GetChildIndex(root.ModalLayer));
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), root.ModalLayer.Color);
        // The pause button lies under this point, but the layer now takes the touch. The middle of
        // the screen still reaches the window's own content.
        Assert.Same(root.ModalLayer, root.ObjectUnderPoint(Screen(950, 40)));
        Assert.Equal("bg", root.ObjectUnderPoint(Screen(540, 960)).Name);

        window.Hide();
        Assert.False(window.IsShowing);
        Assert.False(root.HasModalWindow);
        // With the layer gone, the same point finds the pause button's background again.
        Assert.Same(_pause.GetChild("bg"), root.ObjectUnderPoint(Screen(950, 40)));
    }

    [Fact]
    public void The_close_button_of_the_frame_hides_the_window()
    {
        var pane = new UiComponent();
        pane.SetSize(400, 300);
        var frame = new UiComponent { Name = "frame" };
        frame.SetSize(400, 300);
        var close = (UiButton)UiPackage.CreateObject("Battle", "Btn_Sure");
        // Names do the wiring: the window finds "frame" in its pane and hides when "closeButton"
        // inside it is clicked. No listener is attached here.
        close.Name = "closeButton";
        frame.AddChild(close);
        pane.AddChild(frame);
        var window = new UiWindow { ContentPane = pane };
        window.Show();
        Assert.Same(frame, window.Frame);
        // Window, pane, frame and button all keep their default position at the top left, so (10,
        // 10) lands on the close button.
        Tap(10, 10, 10, 10);
        Assert.False(window.IsShowing);
    }

    [Fact]
    public void Windows_stack_in_show_order_and_the_content_pane_follows_the_window_size()
    {
        var a = new UiWindow { ContentPane = (UiComponent)UiPackage.CreateObject("Battle", "Btn_Sure") };
        var b = new UiWindow { ContentPane = (UiComponent)UiPackage.CreateObject("Battle", "Btn_Sure") };
        a.Show();
        b.Show();
        Assert.True(UiRoot.Instance.GetChildIndex(b) > UiRoot.Instance.GetChildIndex(a));
        // Raising a window that is already showing reorders it without another Show.
        a.BringToFront();
        Assert.True(UiRoot.Instance.GetChildIndex(a) > UiRoot.Instance.GetChildIndex(b));
        a.SetSize(UiRoot.Instance.Width, UiRoot.Instance.Height);
        Assert.Equal(new Vector2(1080, 1920), a.ContentPane.Size);
        // Disposing a window that is showing also takes it off the screen and disposes its pane.
        a.Dispose();
        Assert.False(a.IsShowing);
        Assert.True(a.ContentPane.IsDisposed);
    }
}
