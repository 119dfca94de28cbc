namespace Tarn.Scripting;

/// <summary>The pusher of <typeparamref name="T"/>, chosen once.</summary>
internal static class LuaPusher<T>
{
    public static readonly Action<LuaState, IntPtr, T> Push =
        LuaConverters.Pusher(typeof(T)).CreateDelegate<Action<LuaState, IntPtr, T>>();
}
