using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// A property or field read or write, compiled when a script first uses it: most bound members are never
/// touched, and compiling them all at registration was most of the start-up's binding time.
/// </summary>
internal sealed class LuaAccessor : LuaCallable
{
    private readonly MemberInfo _member;
    private readonly bool _setter;

    public LuaAccessor(LuaState state, string name, MemberInfo member, bool setter) : base(state, name)
    {
        _member = member;
        _setter = setter;
        Results = setter ? 0 : 1;
    }

    protected override LuaInvoker Resolve() => _setter ? LuaWrappers.Setter(_member) : LuaWrappers.Getter(_member);
}
