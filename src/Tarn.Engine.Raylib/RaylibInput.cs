using System.Numerics;
using Raylib_cs;
using Tarn.Engine;
using KeyCode = Tarn.Engine.KeyCode;

namespace Tarn.Engine.Raylib;

/// <summary>Mouse as finger 0 (bottom-left origin pixels), keyboard keys as key codes. Escape is the back key.</summary>
public sealed class RaylibInput : IInputProvider
{
    private static readonly (KeyboardKey key, KeyCode code)[] s_keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Backspace, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.F1, KeyCode.F1),
        (KeyboardKey.F12, KeyCode.F12),
    };

    private bool _down;
    private bool _endPending;
    private Vector2 _last;

    public void Poll(InputFrame frame)
    {
        var height = Raylib_cs.Raylib.GetScreenHeight();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, height - mouse.Y);
        var held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_endPending)
        {
            // The release of a click that fell into one frame, a frame after its press.
            frame.AddTouch(new Touch(0, _last, Vector2.Zero, TouchPhase.Ended));
            _endPending = false;
        }
        else if (held && !_down) frame.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Began));
        else if (held) frame.AddTouch(new Touch(0, p, p - _last, p == _last ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_down) frame.AddTouch(new Touch(0, p, p - _last, TouchPhase.Ended));
        else if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Pressed and released between two polls: the per-frame state never saw it held.
            frame.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Began));
            _endPending = true;
        }
        _down = held;
        _last = p;

        foreach (var (key, code) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(key)) frame.KeyDown(code);
            if (Raylib_cs.Raylib.IsKeyReleased(key)) frame.KeyUp(code);
        }
    }
}
