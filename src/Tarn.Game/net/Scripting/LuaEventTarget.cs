using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// A Lua table registered on the event bus: its functions are found by name, and two targets over the
/// same table are equal, so a table can be deregistered with a fresh handle.
/// </summary>
internal sealed class LuaEventTarget : IEventTarget
{
    private readonly LuaTable _table;
    private readonly IntPtr _identity;

    public LuaEventTarget(LuaTable table)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _identity = table.Identity;
    }

    public IEventMethod FindMethod(string funcname) => _table[funcname] is LuaFunction f ? new Method(f) : null;

    public override bool Equals(object obj) => obj is LuaEventTarget other && other._identity == _identity;

    public override int GetHashCode() => _identity.GetHashCode();

    private sealed class Method : IEventMethod
    {
        private readonly LuaFunction _function;

        public Method(LuaFunction function) => _function = function;

        // Decoded server payloads are already plain maps and arrays, which reach the function as tables.
        public void Invoke(object obj, object[] args) => _function.Invoke(args);
    }
}
