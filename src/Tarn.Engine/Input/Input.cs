/*
 * Forwards every read to the InputState of the running world, looked up afresh on each call, so
 * reading input while no world runs throws InvalidOperationException.
 */
namespace Tarn.Engine;

/// <summary>Static view of the running world's input.</summary>
public static class Input
{
    private static InputState State => EngineWorld.Require().Input;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetKey(KeyCode key) => State.GetKey(key);
}
