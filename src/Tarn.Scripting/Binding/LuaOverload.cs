/*
 * Holds what LuaMethodGroup needs to choose among methods of one name: an argument count range,
 * per-argument type tests and the wrapper to run. The constructor works the tests out once, so
 * Matches only reads arrays and the Lua stack. A group with a single overload calls Invoker
 * directly, without Matches.
 */
namespace Tarn.Scripting;

/// <summary>One method or constructor of an overload set: what arguments it takes, and its generated wrapper.</summary>
internal sealed class LuaOverload
{
    private readonly LuaTypeMask[] _masks;
    private readonly Type?[] _classes;
    private readonly bool[] _integers;

    public LuaOverload(LuaBoundMember member)
    {
        Invoker = member.Call ?? throw new ArgumentException($"{member.Name} has no wrapper to call", nameof(member));
        var types = member.Arguments;
        MaxArgs = types.Count;
        // With three arguments, one of them optional, a call may pass two or three.
        MinArgs = types.Count - member.Optional;
        _masks = types.Select(LuaTypeMasks.Accepts).ToArray();
        // Null means no class test: the argument takes no userdata, or is object, which any
        // instance suits.
        _classes = types.Select(t => LuaTypeMasks.Accepts(t).HasFlag(LuaTypeMask.UserData) && t != typeof(object) ? t : null).ToArray();
        _integers = types.Select(t => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)).ToArray();
        Results = member.Results;
    }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>How many values a call pushes.</summary>
    public int Results { get; }

    public LuaInvoker Invoker { get; }

    /// <summary>Whether the <paramref name="count"/> arguments on the stack suit this overload.</summary>
    public bool Matches(LuaState state, IntPtr L, int count)
    {
        if (count < MinArgs || count > MaxArgs) return false;
        for (var i = 0; i < count; i++)
        {
            var type = LuaToClr.TypeOf(L, i + 1);
            if ((_masks[i] & LuaTypeMasks.MaskOf(type)) == 0) return false;
            // The type mask alone does not settle integer parameters, so the value itself is
            // tested too.
            if (_integers[i] && !LuaToClr.IsInteger(L, i + 1)) return false;
            var cls = _classes[i];
            if (cls != null && type == (int)LuaType.UserData)
            {
                var obj = state.Objects.Get(L, i + 1);
                // Userdata that yields a null object passes, as there is no instance to test.
                if (obj != null && !cls.IsInstanceOfType(obj)) return false;
            }
        }
        return true;
    }
}
