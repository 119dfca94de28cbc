using System.Numerics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Input;

public sealed class PointerTouchesTests
{
    private static readonly Vector2 Start = new(10, 10);
    private static readonly Vector2 Step = new(5, 0);
    private static readonly Vector2 Taller = new(0, 360);

    /// <summary>
    /// Polls one frame per space-separated token. In a token: p a press and r a release before the poll,
    /// x the press called off, m the pointer moved, h the window grew taller under the still pointer (its bottom-left
    /// position rises), ! the window without focus, - nothing. One letter a frame out: B began, M moved,
    /// S stationary, E ended, C cancelled, . nothing.
    /// </summary>
    private static string Phases(string polls)
    {
        var pointer = new PointerTouches(fingerId: 3);
        var frame = new InputFrame();
        var position = Start;
        var phases = "";
        foreach (var poll in polls.Split(' '))
        {
            frame.Clear();
            foreach (var change in poll)
            {
                if (change == 'p') pointer.Press(position);
                if (change == 'r') pointer.Release(position);
                if (change == 'x') pointer.CallOff();
                if (change == 'm') position += Step;
                if (change == 'h')
                {
                    position += Taller;
                    pointer.MoveOrigin(Taller);
                }
            }
            pointer.Poll(frame, position, focused: !poll.Contains('!'));
            Assert.True(frame.Touches.Count <= 1, "one phase a frame for one finger");
            phases += frame.Touches.Count == 0 ? '.' : frame.Touches[0].Phase.ToString()[0];
            if (frame.Touches.Count == 1) Assert.Equal(3, frame.Touches[0].FingerId);
        }
        return phases;
    }

    [Theory]
    [InlineData("p - r -", "BSE.")]
    [InlineData("p m - r", "BMSE")]
    [InlineData("pr - -", "BE.")]
    [InlineData("prpr - - - -", "BEBE.")]
    [InlineData("p rp - r -", "BEBE.")]
    [InlineData("pr p - -", "BEBS")]
    [InlineData("r - pr -", "..BE")]
    [InlineData("p ! -", "BCB")]
    [InlineData("p m ! r! -", "BMC..")]
    [InlineData("p! - r", ".BE")]
    [InlineData("! pr -", ".BE")]
    [InlineData("pr! - -", "...")]
    // Called off: cancelled in its turn, the held button begins nothing, its release ends nothing.
    [InlineData("p x - r -", "BC...")]
    [InlineData("px - r", "BC.")]
    [InlineData("p - xr p -", "BSCBS")]
    [InlineData("x - p", "..B")]
    [InlineData("pxr -", "BC")]
    [InlineData("p x! - p", "BC.B")]
    // A resize under a held, still pointer is no drag; a move in the same frame still is.
    [InlineData("p h -", "BSS")]
    [InlineData("p hm h", "BMS")]
    [InlineData("ph r", "BE")]
    public void Each_press_and_release_becomes_one_phase_a_frame_in_order_and_focus_loss_cancels_the_finger(string polls, string expected) =>
        Assert.Equal(expected, Phases(polls));

    // A pointer pressed at the given point and seen down by one poll, its frame emptied.
    private static (PointerTouches pointer, InputFrame frame) Held(Vector2 at)
    {
        var pointer = new PointerTouches();
        var frame = new InputFrame();
        pointer.Press(at);
        pointer.Poll(frame, at, focused: true);
        frame.Clear();
        return (pointer, frame);
    }

    [Fact]
    public void A_resize_between_press_and_release_leaves_only_the_pointers_own_move_in_the_release()
    {
        var (pointer, frame) = Held(new Vector2(10, 10));

        pointer.MoveOrigin(Taller);
        pointer.Release(new Vector2(15, 370));
        pointer.Poll(frame, new Vector2(15, 370), focused: true);

        var ended = Assert.Single(frame.Touches);
        Assert.Equal((TouchPhase.Ended, new Vector2(15, 370), new Vector2(5, 0)), (ended.Phase, ended.Position, ended.DeltaPosition));
    }

    [Fact]
    public void A_click_between_two_frames_begins_where_it_was_pressed_and_ends_where_it_was_released()
    {
        var pointer = new PointerTouches();
        var frame = new InputFrame();
        pointer.Press(new Vector2(10, 10));
        pointer.Release(new Vector2(30, 10));

        // The pointer has since moved to (80, 80), which must not leak into the queued click.
        pointer.Poll(frame, new Vector2(80, 80), focused: true);
        var began = Assert.Single(frame.Touches);
        frame.Clear();
        pointer.Poll(frame, new Vector2(80, 80), focused: true);
        var ended = Assert.Single(frame.Touches);

        Assert.Equal((TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), (began.Phase, began.Position, began.DeltaPosition));
        // The delta is measured from where the touch began: 30 - 10 = 20.
        Assert.Equal((TouchPhase.Ended, new Vector2(30, 10), new Vector2(20, 0)), (ended.Phase, ended.Position, ended.DeltaPosition));
    }

    [Fact]
    public void A_cancelled_finger_is_reported_where_it_was_last_seen()
    {
        var (pointer, frame) = Held(new Vector2(100, 200));

        pointer.Poll(frame, new Vector2(900, 50), focused: false);

        var touch = Assert.Single(frame.Touches);
        Assert.Equal((TouchPhase.Canceled, new Vector2(100, 200)), (touch.Phase, touch.Position));
    }

    [Fact]
    public void A_flood_of_clicks_in_one_frame_keeps_whole_clicks_up_to_the_backlog_and_the_next_click_still_counts()
    {
        var pointer = new PointerTouches();
        var frame = new InputFrame();
        // Queues 200 events without a poll in between, to go past the backlog.
        for (var i = 0; i < 100; i++)
        {
            pointer.Press(Start);
            pointer.Release(Start);
        }
        var phases = "";
        // Twice the backlog in polls: the first half drains the queue, the second half shows that
        // nothing is left.
        for (var i = 0; i < 2 * PointerTouches.Backlog; i++)
        {
            frame.Clear();
            pointer.Poll(frame, Start, focused: true);
            phases += frame.Touches.Count == 0 ? '.' : frame.Touches[0].Phase.ToString()[0];
        }
        // Only pairs of B and E may appear, half the backlog of them. A press kept without its
        // release would leave the finger held down and give S where dots are expected.
        Assert.Equal(string.Concat(Enumerable.Repeat("BE", PointerTouches.Backlog / 2)) + new string('.', PointerTouches.Backlog), phases);

        // With the queue empty again, a new click must be accepted, so the overflow leaves no
        // lasting state behind.
        pointer.Press(Start);
        pointer.Release(Start);
        frame.Clear();
        pointer.Poll(frame, Start, focused: true);
        Assert.Equal(TouchPhase.Began, Assert.Single(frame.Touches).Phase);
    }
}
