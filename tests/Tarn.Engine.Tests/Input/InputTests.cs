/*
 * Checks that scripted input reaches the static Input calls at the right frame. Each test queues
 * its input on the host first, and each Step then consumes one queued frame, so assertions have to
 * follow the step they describe.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_go_down_for_one_frame_and_stay_held_until_up()
    {
        // Queues three frames: key down, no change, key up. The empty one shows that the key stays
        // held without a new event.
        _host.Input.Then(f => f.KeyDown(KeyCode.Escape)).Then(_ => { }).Then(f => f.KeyUp(KeyCode.Escape));
        _host.Step();
        // The full name is needed because this namespace itself ends in Input and would hide the
        // class.
        Assert.True(Tarn.Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(27, (int)KeyCode.Escape);
        _host.Step();
        Assert.False(Tarn.Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Tarn.Engine.Input.GetKey(KeyCode.Escape));
        _host.Step();
        Assert.True(Tarn.Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Tarn.Engine.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void A_drag_reports_began_moves_and_ended()
    {
        _host.Input.Drag(new Vector2(100, 100), new Vector2(200, 100), steps: 2);
        var phases = new List<TouchPhase>();
        // Two move steps plus a begin and an end make four frames.
        for (var i = 0; i < 4; i++)
        {
            _host.Step();
            Assert.Equal(1, Tarn.Engine.Input.TouchCount);
            phases.Add(Tarn.Engine.Input.GetTouch(0).Phase);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, phases);
        // The ended touch is still listed in its own frame and disappears only in the next.
        _host.Step();
        Assert.Equal(0, Tarn.Engine.Input.TouchCount);
    }
}
