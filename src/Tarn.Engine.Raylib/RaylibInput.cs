using System.Numerics;
using Raylib_cs;
using Tarn.Engine;
using KeyCode = Tarn.Engine.KeyCode;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Mouse as finger 0 (bottom-left origin pixels), cancelled when the window loses the focus; keyboard keys
/// as key codes. Escape is the back key. Button changes come from the window system as they happen, so
/// clicks shorter than a frame are kept; where they cannot be had, the button is sampled once a frame.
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
    private readonly bool _buttonEvents;
    private bool _sampledHeld;

    /// <summary>Needs the open window.</summary>
    public RaylibInput()
    {
        var failure = GlfwButtonEvents.Install(OnButton);
        _buttonEvents = failure == null;
        if (!_buttonEvents) EngineDebug.LogWarning("mouse: clicks shorter than a frame can be missed: " + failure);
    }

    public void Poll(InputFrame frame)
    {
        var pointer = PointerPosition();
        if (!_buttonEvents)
        {
            var held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            if (held != _sampledHeld) OnButton((int)MouseButton.Left, held);
            _sampledHeld = held;
        }
        _mouse.Poll(frame, pointer, Raylib_cs.Raylib.IsWindowFocused());

        foreach (var (key, code) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(key)) frame.KeyDown(code);
            if (Raylib_cs.Raylib.IsKeyReleased(key)) frame.KeyUp(code);
        }
    }

    private void OnButton(int button, bool down)
    {
        if (button != (int)MouseButton.Left) return;
        if (down) _mouse.Press(PointerPosition());
        else _mouse.Release(PointerPosition());
    }

    private static Vector2 PointerPosition()
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        return new Vector2(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
    }
}
