using System.Numerics;

namespace Tarn.Engine;

/// <summary>Input for tests: touches and keys queued for the next frame, or a whole press-drag-release gesture.</summary>
public sealed class ScriptedInput : IInputProvider
{
    private readonly Queue<Action<InputFrame>> _frames = new();

    /// <summary>Queues what the frame after the ones already queued will report.</summary>
    public ScriptedInput Then(Action<InputFrame> frame)
    {
        _frames.Enqueue(frame);
        return this;
    }

    public ScriptedInput Key(KeyCode key) => Then(f => f.KeyDown(key)).Then(f => f.KeyUp(key));

    public ScriptedInput Touch(int finger, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        Then(f => f.AddTouch(new Touch(finger, position, delta, phase)));

    /// <summary>Began at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, ended there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps, int finger = 0)
    {
        Touch(finger, from, TouchPhase.Began);
        var last = from;
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Touch(finger, p, TouchPhase.Moved, p - last);
            last = p;
        }
        return Touch(finger, to, TouchPhase.Ended);
    }

    public int Pending => _frames.Count;

    void IInputProvider.Poll(InputFrame frame)
    {
        if (_frames.Count > 0) _frames.Dequeue()(frame);
    }
}
