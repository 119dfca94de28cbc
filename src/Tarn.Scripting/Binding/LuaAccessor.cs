namespace Tarn.Scripting;

/// <summary>A property or field read or write: its generated getter or setter under the member's name.</summary>
internal sealed class LuaAccessor : LuaCallable
{
    public LuaAccessor(LuaState state, string name, LuaBoundMember member, bool setter)
        : base(state, name, (setter ? member.Setter : member.Getter) ?? throw new ArgumentException($"{member.Name} has no {(setter ? "setter" : "getter")}", nameof(member)))
    {
        Results = setter ? 0 : 1;
    }
}
