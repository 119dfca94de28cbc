using System.Numerics;
using Raylib_cs;
using Tarn.Engine;
using KeyCode = Tarn.Engine.KeyCode;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Mouse as finger 0 (bottom-left origin pixels), cancelled when the window loses the focus; keyboard keys
/// as key codes. Escape is the back key, except while the mouse is held: then it calls the aim off, as the right
/// button does, and goes no further. F11 and Alt+Enter ask for fullscreen and press nothing else. Button and key
/// changes come from the window system as they happen, so clicks and taps shorter than a frame are kept; where
/// they cannot be had, buttons and keys are sampled once a frame.
/// </summary>
public sealed class RaylibInput : IInputProvider
{
    private static readonly (KeyboardKey key, KeyCode code)[] s_keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Backspace, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.Return),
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
    private readonly KeyChanges _keys = new();
    private readonly bool _events;
    private bool _sampledHeld;
    private bool _sampledRight;
    private bool _fullscreenAsked;
    private int _height;

    /// <summary>Needs the open window.</summary>
    public RaylibInput()
    {
        var failure = GlfwEvents.Install(OnButton, OnKey);
        _events = failure == null;
        if (!_events) EngineDebug.LogWarning("input: clicks and key taps shorter than a frame can be missed: " + failure);
    }

    /// <summary>Called at the start of a frame when the player asked for fullscreen (F11, Alt+Enter) since the last.</summary>
    public Action ToggleFullscreen { get; set; }

    public void Poll(InputFrame frame)
    {
        FollowHeight();
        var pointer = PointerPosition();
        if (!_events) Sample();
        _mouse.Poll(frame, pointer, Raylib_cs.Raylib.IsWindowFocused());
        _keys.Poll(frame);
        if (!_fullscreenAsked) return;
        _fullscreenAsked = false;
        ToggleFullscreen?.Invoke();
    }

    private void Sample()
    {
        var held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held != _sampledHeld) OnButton((int)MouseButton.Left, held);
        _sampledHeld = held;
        var right = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right && !_sampledRight) OnButton((int)MouseButton.Right, true);
        _sampledRight = right;
        foreach (var (key, _) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(key)) OnKey((int)key, true);
            if (Raylib_cs.Raylib.IsKeyReleased(key)) OnKey((int)key, false);
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) OnKey((int)KeyboardKey.F11, true);
    }

    private void OnButton(int button, bool down)
    {
        if (button == (int)MouseButton.Right)
        {
            if (down) _mouse.CallOff();
            return;
        }
        if (button != (int)MouseButton.Left) return;
        FollowHeight();
        if (down) _mouse.Press(PointerPosition());
        else _mouse.Release(PointerPosition());
    }

    private void OnKey(int key, bool down)
    {
        var enter = key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
        if (key == (int)KeyboardKey.F11 || (enter && AltHeld()))
        {
            if (down) _fullscreenAsked = true;
            return;
        }
        var code = Code(key);
        if (code == KeyCode.None) return;
        // An Escape that calls off the held press is used up.
        if (code == KeyCode.Escape && down && _mouse.CallOff()) return;
        _keys.Add(code, down);
    }

    // A resize moves the bottom-left origin under a pointer that did not move; the held finger must not see a drag.
    private void FollowHeight()
    {
        var height = Raylib_cs.Raylib.GetScreenHeight();
        if (_height != 0 && height != _height) _mouse.MoveOrigin(new Vector2(0, height - _height));
        _height = height;
    }

    private static bool AltHeld() =>
        Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static KeyCode Code(int key)
    {
        foreach (var (k, code) in s_keys)
            if ((int)k == key) return code;
        return KeyCode.None;
    }

    private static Vector2 PointerPosition()
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        return new Vector2(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
    }
}
