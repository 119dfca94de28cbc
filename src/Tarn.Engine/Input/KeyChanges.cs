namespace Tarn.Engine;

/// <summary>
/// Key presses and releases in the order they happened, handed out frame by frame: a frame takes changes until a
/// key would change the same way twice, so a tap that starts and ends between two frames is seen (down and up in
/// one frame) and a second tap waits for the next frame.
/// </summary>
public sealed class KeyChanges
{
    /// <summary>Changes kept for the frames to come; a flood beyond it drops the newest.</summary>
    public const int Backlog = 32;

    private readonly (KeyCode key, bool down)[] _changes = new (KeyCode, bool)[Backlog];
    private int _first;
    private int _count;

    public void Add(KeyCode key, bool down)
    {
        if (_count == Backlog) return;
        _changes[(_first + _count) % Backlog] = (key, down);
        _count++;
    }

    /// <summary>Reports this frame's share of the changes.</summary>
    public void Poll(InputFrame frame)
    {
        while (_count > 0)
        {
            var (key, down) = _changes[_first];
            if (down ? frame.Down.Contains(key) || frame.Up.Contains(key) : frame.Up.Contains(key)) return;
            _first = (_first + 1) % Backlog;
            _count--;
            if (down) frame.KeyDown(key);
            else frame.KeyUp(key);
        }
    }
}
