namespace Tarn.Scripting;

/// <summary>The reader of <typeparamref name="T"/>, chosen once.</summary>
internal static class LuaReader<T>
{
    public static readonly Func<LuaState, IntPtr, int, T> Read =
        LuaConverters.Reader(typeof(T)).CreateDelegate<Func<LuaState, IntPtr, int, T>>();
}
