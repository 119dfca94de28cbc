using System.Collections.Concurrent;

namespace Tarn.Scripting;

/// <summary>
/// The bindings the generator wrote, added by each assembly's module initializer before any of its code runs:
/// the members of every type a <see cref="LuaClass"/> names, and the makers of delegates from Lua functions for
/// the delegate types those members take. Nothing is compiled at run time.
/// </summary>
public static class LuaBindings
{
    private static readonly ConcurrentDictionary<Type, LuaBoundMember[]> s_members = new();
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> s_delegates = new();

    /// <summary>Adds the members of <paramref name="type"/>; an assembly that binds it too adds what it names.</summary>
    public static void Add(Type type, LuaBoundMember[] members)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(members);
        s_members.AddOrUpdate(type, members, (_, known) => Merge(known, members));
    }

    public static void AddDelegate(Type delegateType, Func<LuaDelegateTarget, Delegate> maker)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(maker);
        s_delegates.TryAdd(delegateType, maker);
    }

    internal static LuaBoundMember[] MembersOf(Type type) =>
        s_members.TryGetValue(type, out var members)
            ? members
            : throw new InvalidOperationException($"{type.Name} has no generated binding: name it in a LuaClass list of an assembly built with the binding generator.");

    internal static Func<LuaDelegateTarget, Delegate> DelegateMaker(Type delegateType) =>
        s_delegates.TryGetValue(delegateType, out var maker)
            ? maker
            : throw new NotSupportedException($"No delegate from a Lua function was generated for {delegateType.Name}: no bound member takes one.");

    private static LuaBoundMember[] Merge(LuaBoundMember[] known, LuaBoundMember[] added)
    {
        var merged = new List<LuaBoundMember>(known);
        foreach (var member in added)
            if (!merged.Exists(m => m.Kind == member.Kind && m.Name == member.Name && SameArguments(m, member))) merged.Add(member);
        return merged.ToArray();
    }

    private static bool SameArguments(LuaBoundMember a, LuaBoundMember b) => a.Arguments.SequenceEqual(b.Arguments);
}
