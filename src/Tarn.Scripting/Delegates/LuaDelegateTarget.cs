namespace Tarn.Scripting;

/// <summary>What a delegate made from a Lua function calls: push the arguments, protected call, read the result.</summary>
public sealed class LuaDelegateTarget
{
    public LuaDelegateTarget(LuaFunction function) => Function = function;

    public LuaFunction Function { get; }

    public LuaState State => Function.State;

    public IntPtr L => Function.State.L;

    /// <summary>-1 when the function was released: nothing is pushed or called then.</summary>
    public int Begin() => Function.Begin();

    public void End(int top, int nargs) => Function.End(top, nargs);

    /// <summary>A failed call or a result that does not convert gives the default value.</summary>
    public TResult? End<TResult>(int top, int nargs)
    {
        Function.End(top, nargs, out TResult? result);
        return result;
    }
}
