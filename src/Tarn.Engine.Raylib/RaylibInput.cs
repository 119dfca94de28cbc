using System.Numerics;
using Raylib_cs;
using Tarn.Engine;
using KeyCode = Tarn.Engine.KeyCode;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Mouse as finger 0 (bottom-left origin pixels), cancelled when the window loses the focus; keyboard keys
/// as key codes. Escape is the back key.
/// </summary>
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

    private readonly PointerTouches _mouse = new();

    public void Poll(InputFrame frame)
    {
        var height = Raylib_cs.Raylib.GetScreenHeight();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        _mouse.Poll(frame, new Vector2(mouse.X, height - mouse.Y),
            held: Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            pressedSinceLastPoll: Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left),
            focused: Raylib_cs.Raylib.IsWindowFocused());

        foreach (var (key, code) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(key)) frame.KeyDown(code);
            if (Raylib_cs.Raylib.IsKeyReleased(key)) frame.KeyUp(code);
        }
    }
}
