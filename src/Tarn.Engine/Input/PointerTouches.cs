using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Turns a pointer's button presses and releases into the phases of one finger. Changes are queued in the
/// order they happened and come out one a frame, so a click that starts and ends between two frames, or
/// several of them, still reaches the game as Began then Ended. When the window loses the focus mid-press
/// the finger is cancelled: the release would never reach us, and a finger left down would hold the game's
/// touch handling forever. A press can also be called off (<see cref="CallOff"/>): the finger is cancelled in
/// its turn and the button, still held, begins nothing until it is released.
/// </summary>
public sealed class PointerTouches
{
    /// <summary>Button changes kept for the frames to come; a flood beyond it drops whole clicks.</summary>
    public const int Backlog = 16;

    private readonly int _fingerId;
    private readonly (Change change, Vector2 position)[] _changes = new (Change, Vector2)[Backlog];
    private int _first;
    private int _count;
    // A press dropped for want of room takes its release with it, so the queue never holds a lone release.
    private bool _dropRelease;
    private bool _held;
    private bool _down;
    // The finger as the queue leaves it: what a call-off would cancel.
    private bool _queuedDown;
    // Called off while held: the held button waits for its release.
    private bool _calledOff;
    private Vector2 _last;

    private enum Change : byte
    {
        Press,
        Release,
        CallOff,
    }

    public PointerTouches(int fingerId = 0) => _fingerId = fingerId;

    /// <summary>The button went down at <paramref name="position"/> (screen pixels, bottom-left origin).</summary>
    public void Press(Vector2 position)
    {
        if (_count == Backlog)
        {
            _dropRelease = true;
            return;
        }
        Enqueue(Change.Press, position);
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
            _queuedDown = _count > 0 ? _changes[(_first + _count - 1) % Backlog].change == Change.Press : _down;
            return;
        }
        Enqueue(Change.Release, position);
    }

    /// <summary>
    /// Calls off the press that is down (or queued) without its release: the finger is cancelled in its turn.
    /// False, and nothing queued, when no press is down.
    /// </summary>
    public bool CallOff()
    {
        if (!_queuedDown || _count == Backlog) return false;
        Enqueue(Change.CallOff, _last);
        return true;
    }

    /// <summary>
    /// The screen's origin moved under the pointer by <paramref name="offset"/>: the window's height changed, and
    /// with it every bottom-left position of a pointer that stayed still. The remembered positions move with it,
    /// so a resize is not read as a drag.
    /// </summary>
    public void MoveOrigin(Vector2 offset)
    {
        _last += offset;
        for (var i = 0; i < _count; i++) _changes[(_first + i) % Backlog].position += offset;
    }

    /// <param name="position">Pointer position now, in screen pixels, bottom-left origin.</param>
    /// <param name="focused">The window has the input focus.</param>
    public void Poll(InputFrame frame, Vector2 position, bool focused)
    {
        if (!focused)
        {
            if (_down) frame.AddTouch(new Touch(_fingerId, _last, Vector2.Zero, TouchPhase.Canceled));
            _down = false;
            while (_count > 0) Hold(Dequeue().change);
            _last = position;
            return;
        }
        while (_count > 0)
        {
            var (change, at) = Dequeue();
            Hold(change);
            if (change == Change.CallOff)
            {
                if (!_down) continue;
                _down = false;
                frame.AddTouch(new Touch(_fingerId, _last, Vector2.Zero, TouchPhase.Canceled));
                return;
            }
            var down = change == Change.Press;
            if (down == _down) continue;
            _down = down;
            frame.AddTouch(down
                ? new Touch(_fingerId, at, Vector2.Zero, TouchPhase.Began)
                : new Touch(_fingerId, at, at - _last, TouchPhase.Ended));
            _last = at;
            return;
        }
        // No change left: a button still held when the focus came back begins a new finger.
        if (_held && !_down && !_calledOff)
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

    // The button as the change leaves it.
    private void Hold(Change change)
    {
        if (change == Change.CallOff) _calledOff = true;
        else
        {
            _held = change == Change.Press;
            _calledOff = false;
        }
    }

    private void Enqueue(Change change, Vector2 position)
    {
        _changes[(_first + _count) % Backlog] = (change, position);
        _count++;
        _queuedDown = change == Change.Press;
    }

    private (Change change, Vector2 position) Dequeue()
    {
        var change = _changes[_first];
        _first = (_first + 1) % Backlog;
        _count--;
        return change;
    }
}
