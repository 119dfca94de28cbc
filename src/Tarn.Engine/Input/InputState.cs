namespace Tarn.Engine;

/// <summary>The frame's input as the game reads it, polled from the provider at the start of each frame.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<KeyCode> _held = new();

    public IInputProvider? Provider { get; set; }

    public int TouchCount => _frame.Touches.Count;

    public Touch GetTouch(int index) => _frame.Touches[index];

    public bool GetKeyDown(KeyCode key) => _frame.Down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _frame.Up.Contains(key);

    public bool GetKey(KeyCode key) => _held.Contains(key);

    internal void Poll()
    {
        _frame.Clear();
        Provider?.Poll(_frame);
        foreach (var k in _frame.Down) _held.Add(k);
        foreach (var k in _frame.Up) _held.Remove(k);
    }
}
