/*
 * Describes one overload by the Lua arguments it takes, worked out once in the constructor so that
 * Matches needs no reflection over parameters. LuaMethodGroup tries Matches on each overload in
 * turn and invokes the first that fits; a group of one skips Matches and runs the compiled wrapper
 * directly.
 */
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>One method or constructor of an overload set: what arguments it takes, and its wrapper, compiled at first call.</summary>
internal sealed class LuaOverload
{
    private readonly MethodBase _method;
    /// <summary>
    /// These three arrays run in parallel, one entry per Lua argument with self first for instance
    /// methods: entry i describes stack index i + 1.
    /// </summary>
    private readonly LuaTypeMask[] _masks;
    private readonly Type[] _classes;
    private readonly bool[] _integers;
    private LuaInvoker _invoker;

    public LuaOverload(MethodBase method)
    {
        _method = method;
        var types = new List<Type>();
        if (method is MethodInfo { IsStatic: false }) types.Add(method.DeclaringType);
        var optional = 0;
        foreach (var p in method.GetParameters())
        {
            // An out parameter takes no Lua argument; it only adds a result.
            if (p.IsOut) continue;
            types.Add(p.ParameterType.IsByRef ? p.ParameterType.GetElementType() : p.ParameterType);
            if (p.HasDefaultValue || p.IsOptional) optional++;
        }
        MaxArgs = types.Count;
        // An instance method (float a, double b, string c = "") has four entries with self, one of
        // them optional, so it takes 3 to 4 arguments.
        MinArgs = types.Count - optional;
        _masks = types.Select(LuaConverters.Accepts).ToArray();
        _classes = types.Select(t => LuaConverters.Accepts(t).HasFlag(LuaTypeMask.UserData) && t != typeof(object) ? t : null).ToArray();
        _integers = types.Select(t => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)).ToArray();
        // Has to equal the count the compiled wrapper returns: bool F(string s, out int n) gives
        // 2, the return value and then n.
        Results = (method is MethodInfo m && m.ReturnType != typeof(void) || method is ConstructorInfo ? 1 : 0)
            + method.GetParameters().Count(p => p.ParameterType.IsByRef);
    }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>How many values a call pushes.</summary>
    public int Results { get; }

    public int Invoke(LuaState state, IntPtr L) => Compile()(state, L);

    /// <summary>The wrapper, compiled at first use.</summary>
    public LuaInvoker Compile() => _invoker ??= LuaWrappers.Call(_method);

    /// <summary>Whether the <paramref name="count"/> arguments on the stack suit this overload.</summary>
    public bool Matches(LuaState state, IntPtr L, int count)
    {
        if (count < MinArgs || count > MaxArgs) return false;
        for (var i = 0; i < count; i++)
        {
            var type = LuaToClr.TypeOf(L, i + 1);
            if ((_masks[i] & LuaConverters.MaskOf(type)) == 0) return false;
            // A number with a fraction, such as 1.5, fails an integer parameter here, leaving the
            // call to a later overload.
            if (_integers[i] && !LuaToClr.IsInteger(L, i + 1)) return false;
            var cls = _classes[i];
            if (cls != null && type == (int)KeraLua.LuaType.UserData)
            {
                var obj = state.Objects.Get(L, i + 1);
                // A userdata whose object is null passes, as there is no type to compare.
                if (obj != null && !cls.IsInstanceOfType(obj)) return false;
            }
        }
        return true;
    }
}
