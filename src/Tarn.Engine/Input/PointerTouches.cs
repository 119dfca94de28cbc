using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Turns a pointer's button, sampled once a frame, into the phases of one finger. When the window loses
/// the focus mid-press the finger is cancelled: the release would never reach us, and a finger left
/// down would hold the game's touch handling forever.
/// </summary>
public sealed class PointerTouches
{
    private readonly int _fingerId;
    private bool _down;
    private bool _endPending;
    private Vector2 _last;

    public PointerTouches(int fingerId = 0) => _fingerId = fingerId;

    /// <param name="position">Pointer position in screen pixels, bottom-left origin.</param>
    /// <param name="held">The button is down now.</param>
    /// <param name="pressedSinceLastPoll">The button went down since the last poll, even if it is up again.</param>
    /// <param name="focused">The window has the input focus.</param>
    public void Poll(InputFrame frame, Vector2 position, bool held, bool pressedSinceLastPoll, bool focused)
    {
        if (_endPending)
        {
            // The release of a click that fell into one frame, a frame after its press.
            frame.AddTouch(new Touch(_fingerId, _last, Vector2.Zero, TouchPhase.Ended));
            _endPending = false;
            // Nothing else this frame: a button held again by now begins a new finger next frame.
            return;
        }
        if (!focused)
        {
            if (_down) frame.AddTouch(new Touch(_fingerId, _last, Vector2.Zero, TouchPhase.Canceled));
            _down = false;
            _last = position;
            return;
        }
        if (held && !_down) frame.AddTouch(new Touch(_fingerId, position, Vector2.Zero, TouchPhase.Began));
        else if (held) frame.AddTouch(new Touch(_fingerId, position, position - _last, position == _last ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_down) frame.AddTouch(new Touch(_fingerId, position, position - _last, TouchPhase.Ended));
        else if (pressedSinceLastPoll)
        {
            // Pressed and released between two polls: the per-frame state never saw it held.
            frame.AddTouch(new Touch(_fingerId, position, Vector2.Zero, TouchPhase.Began));
            _endPending = true;
        }
        _down = held;
        _last = position;
    }
}
