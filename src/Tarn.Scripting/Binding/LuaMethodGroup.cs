
namespace Tarn.Scripting;

/// <summary>The methods (or constructors) of one name, chosen among by argument count and Lua types.</summary>
internal sealed class LuaMethodGroup : LuaCallable
{
    private readonly LuaOverload[] _overloads;

    public LuaMethodGroup(LuaState state, string name, IReadOnlyList<LuaOverload> overloads) : base(state, name)
    {
        // Fewer parameters first, so the most specific match for a count is found first.
        _overloads = overloads.OrderBy(o => o.MaxArgs).ToArray();
        if (_overloads.Length == 1) Results = _overloads[0].Results;
    }

    // A single method is called straight through its wrapper.
    protected override LuaInvoker Resolve() => _overloads.Length == 1 ? _overloads[0].Invoker : Choose;

    private int Choose(LuaState state, IntPtr L)
    {
        var count = LuaStack.Top(L);
        foreach (var o in _overloads)
            if (o.Matches(State, L, count)) return o.Invoker(State, L);
        var types = new string[count];
        for (var i = 0; i < count; i++) types[i] = LuaToClr.TypeName(L, i + 1);
        throw new LuaScriptException($"no overload of '{Name}' takes ({string.Join(", ", types)})");
    }
}
