using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

/// <summary>
/// Delegates of any type from Lua functions, compiled once per delegate type. The same function asked for the
/// same delegate type gives the same delegate while that delegate lives, so callbacks can be removed again.
/// </summary>
internal sealed class LuaDelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> s_makers = new();
    private static readonly ConcurrentQueue<Type> s_order = new();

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
        var made = (T)Maker(typeof(T))(new LuaDelegateTarget(function));
        _functions.Add(made, function);
        _made[key] = new WeakReference<Delegate>(made);
        if (_made.Count >= _sweepAt) Sweep();
        return made;
    }

    /// <summary>The delegate types whose makers this process compiled, in order.</summary>
    public static IEnumerable<Type> CompiledTypes => s_order;

    /// <summary>The maker of delegates of <paramref name="delegateType"/>, compiled on first need (any thread).</summary>
    public static Func<LuaDelegateTarget, Delegate> Maker(Type delegateType)
    {
        if (s_makers.TryGetValue(delegateType, out var maker)) return maker;
        maker = Compile(delegateType);
        if (s_makers.TryAdd(delegateType, maker)) s_order.Enqueue(delegateType);
        return s_makers[delegateType];
    }

    /// <summary>The Lua function a delegate was made from, if it was.</summary>
    public bool TryGetFunction(Delegate d, out LuaFunction function) => _functions.TryGetValue(d, out function);

    private void Sweep()
    {
        foreach (var (key, weak) in _made.ToArray())
            if (!weak.TryGetTarget(out _)) _made.Remove(key);
        _sweepAt = Math.Max(64, _made.Count * 2);
    }

    /// <summary>t => (p1..pn) => { top = t.Begin(); if (top < 0) return default; push p1..pn; return t.End[R](top, n); }</summary>
    private static Func<LuaDelegateTarget, Delegate> Compile(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var returnType = invoke.ReturnType;
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "t");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var state = Expression.Property(target, nameof(LuaDelegateTarget.State));
        var L = Expression.Property(target, nameof(LuaDelegateTarget.L));
        var call = new List<Expression>();
        foreach (var p in parameters)
        {
            if (p.IsByRef) throw new NotSupportedException($"Delegate type {delegateType.Name} has a by-reference parameter.");
            call.Add(Expression.Call(LuaConverters.Pusher(p.Type), state, L, p));
        }
        var count = Expression.Constant(parameters.Length);
        call.Add(returnType == typeof(void)
            ? Expression.Call(target, nameof(LuaDelegateTarget.End), null, top, count)
            : Expression.Call(target, nameof(LuaDelegateTarget.End), new[] { returnType }, top, count));
        var body = Expression.Block(returnType, new[] { top },
            Expression.Assign(top, Expression.Call(target, nameof(LuaDelegateTarget.Begin), null)),
            Expression.Condition(Expression.LessThan(top, Expression.Constant(0)),
                Expression.Default(returnType), Expression.Block(returnType, call), returnType));
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(inner, target).Compile();
    }
}
