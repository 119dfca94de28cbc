namespace Tarn.Engine;

/// <summary>What a provider reports for one frame. Keys held stay held until a provider reports them up.</summary>
public sealed class InputFrame
{
    internal readonly List<Touch> Touches = new(4);
    internal readonly HashSet<KeyCode> Down = new();
    internal readonly HashSet<KeyCode> Up = new();

    public void AddTouch(Touch touch) => Touches.Add(touch);

    public void KeyDown(KeyCode key) => Down.Add(key);

    public void KeyUp(KeyCode key) => Up.Add(key);

    internal void Clear()
    {
        Touches.Clear();
        Down.Clear();
        Up.Clear();
    }
}
