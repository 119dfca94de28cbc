using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Turns a pointer's button presses and releases into the phases of one finger. Changes are queued in the
/// order they happened and come out one a frame, so a click that starts and ends between two frames, or
/// several of them, still reaches the game as Began then Ended. When the window loses the focus mid-press
/// the finger is cancelled: the release would never reach us, and a finger left down would hold the game's
/// touch handling forever.
/// </summary>
public sealed class PointerTouches
{
    /// <summary>Button changes kept for the frames to come; a flood beyond it drops whole clicks.</summary>
    public const int Backlog = 16;

    private readonly int _fingerId;
    private readonly (bool down, Vector2 position)[] _changes = new (bool, Vector2)[Backlog];
    private int _first;
    private int _count;
    // A press dropped for want of room takes its release with it, so the queue never holds a lone release.
    private bool _dropRelease;
    private bool _held;
    private bool _down;
    private Vector2 _last;

    public PointerTouches(int fingerId = 0) => _fingerId = fingerId;

    /// <summary>The button went down at <paramref name="position"/> (screen pixels, bottom-left origin).</summary>
    public void Press(Vector2 position)
    {
        if (_count == Backlog)
        {
            _dropRelease = true;
            return;
        }
        Enqueue(true, position);
    }

    /// <summary>The button went up at <paramref name="position"/>.</summary>
    public void Release(Vector2 position)
    {
        if (_dropRelease)
        {
            _dropRelease = false;
            return;
        }
        if (_count == Backlog)
        {
            // The newest queued change is this release's press: the click goes whole.
            _count--;
            return;
        }
        Enqueue(false, position);
    }

    /// <param name="position">Pointer position now, in screen pixels, bottom-left origin.</param>
    /// <param name="focused">The window has the input focus.</param>
    public void Poll(InputFrame frame, Vector2 position, bool focused)
    {
        if (!focused)
        {
            if (_down) frame.AddTouch(new Touch(_fingerId, _last, Vector2.Zero, TouchPhase.Canceled));
            _down = false;
            while (_count > 0) _held = Dequeue().down;
            _last = position;
            return;
        }
        while (_count > 0)
        {
            var (down, at) = Dequeue();
            _held = down;
            if (down == _down) continue;
            _down = down;
            frame.AddTouch(down
                ? new Touch(_fingerId, at, Vector2.Zero, TouchPhase.Began)
                : new Touch(_fingerId, at, at - _last, TouchPhase.Ended));
            _last = at;
            return;
        }
        // No change left: a button still held when the focus came back begins a new finger.
        if (_held && !_down)
        {
            _down = true;
            frame.AddTouch(new Touch(_fingerId, position, Vector2.Zero, TouchPhase.Began));
        }
        else if (_down)
        {
            frame.AddTouch(new Touch(_fingerId, position, position - _last, position == _last ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        _last = position;
    }

    private void Enqueue(bool down, Vector2 position)
    {
        _changes[(_first + _count) % Backlog] = (down, position);
        _count++;
    }

    private (bool down, Vector2 position) Dequeue()
    {
        var change = _changes[_first];
        _first = (_first + 1) % Backlog;
        _count--;
        return change;
    }
}
