namespace Tarn.Scripting;

/// <summary>
/// The pusher of <typeparamref name="T"/>: the generated one when a bound member needs it (elements of arrays,
/// arguments of delegates), else the one that decides by the value's run-time type.
/// </summary>
public static class LuaPusher<T>
{
    internal static Action<LuaState, IntPtr, T> Push { get; private set; } = (s, L, v) => ClrToLua.PushAny(s, L, v);

    /// <summary>Set by generated bindings, before any state pushes a <typeparamref name="T"/>.</summary>
    public static void Use(Action<LuaState, IntPtr, T> push) => Push = push ?? throw new ArgumentNullException(nameof(push));
}
