using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

/// <summary>
/// Delegates from Lua functions, made by the generated maker of their type. The same function asked for the
/// same delegate type gives the same delegate while that delegate lives, so callbacks can be removed again.
/// </summary>
internal sealed class LuaDelegateFactory
{
    private readonly LuaState _state;
    // A live delegate holds its function, so the function's address names it uniquely.
    private readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> _made = new();
    private readonly ConditionalWeakTable<Delegate, LuaFunction> _functions = new();
    private int _sweepAt = 64;

    public LuaDelegateFactory(LuaState state) => _state = state;

    public T Get<T>(IntPtr L, int index) where T : Delegate
    {
        var key = (LuaToClr.Identity(L, index), typeof(T));
        if (_made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return (T)existing;
        LuaStack.PushCopy(L, index);
        var function = new LuaFunction(_state, _state.Ref());
        var made = (T)LuaBindings.DelegateMaker(typeof(T))(new LuaDelegateTarget(function));
        _functions.Add(made, function);
        _made[key] = new WeakReference<Delegate>(made);
        if (_made.Count >= _sweepAt) Sweep();
        return made;
    }

    /// <summary>The Lua function a delegate was made from, if it was.</summary>
    public bool TryGetFunction(Delegate d, [NotNullWhen(true)] out LuaFunction? function) => _functions.TryGetValue(d, out function);

    private void Sweep()
    {
        foreach (var (key, weak) in _made.ToArray())
            if (!weak.TryGetTarget(out _)) _made.Remove(key);
        _sweepAt = Math.Max(64, _made.Count * 2);
    }
}
