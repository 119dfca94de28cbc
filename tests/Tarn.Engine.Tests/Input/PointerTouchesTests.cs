using System.Numerics;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Input;

public sealed class PointerTouchesTests
{
    // One letter a poll: d held, m held and moved, u up, c clicked between two polls, L held without focus, l up without focus.
    // One letter a frame out: B began, M moved, S stationary, E ended, C cancelled, . nothing.
    [Theory]
    [InlineData("duu", "BE.")]
    [InlineData("dmdu", "BMSE")]
    [InlineData("cuu", "BE.")]
    [InlineData("cdd", "BEB")]
    [InlineData("dLd", "BCB")]
    [InlineData("dmLlu", "BMC..")]
    [InlineData("Ldu", ".BE")]
    [InlineData("lcu", ".BE")]
    public void The_button_becomes_the_phases_of_one_finger_and_focus_loss_cancels_it(string polls, string expected)
    {
        var pointer = new PointerTouches(fingerId: 3);
        var frame = new InputFrame();
        var position = new Vector2(10, 10);
        var phases = "";
        foreach (var poll in polls)
        {
            if (poll == 'm') position += new Vector2(5, 0);
            frame.Clear();
            pointer.Poll(frame, position, held: poll is 'd' or 'm' or 'L', pressedSinceLastPoll: poll == 'c', focused: poll is not ('L' or 'l'));
            Assert.True(frame.Touches.Count <= 1);
            phases += frame.Touches.Count == 0 ? '.' : frame.Touches[0].Phase.ToString()[0];
            if (frame.Touches.Count == 1) Assert.Equal(3, frame.Touches[0].FingerId);
        }
        Assert.Equal(expected, phases);
    }

    [Fact]
    public void A_cancelled_finger_is_reported_where_it_was_last_seen()
    {
        var pointer = new PointerTouches();
        var frame = new InputFrame();
        pointer.Poll(frame, new Vector2(100, 200), held: true, pressedSinceLastPoll: true, focused: true);
        frame.Clear();

        pointer.Poll(frame, new Vector2(900, 50), held: true, pressedSinceLastPoll: false, focused: false);

        var touch = Assert.Single(frame.Touches);
        Assert.Equal((TouchPhase.Canceled, new Vector2(100, 200)), (touch.Phase, touch.Position));
    }
}
