/*
 * Sorts the bound members of one class by how scripts reach them, so that LuaClassRegistry can
 * build tables from them. Of picks members out of LuaBindings.MembersOf, and Add files each by
 * kind and by static or instance. The registry puts the static side in the class table at
 * registration and reads the instance side later, when it builds a metatable.
 */
namespace Tarn.Scripting;

/// <summary>The members of a class that scripts see, chosen at registration from its generated binding.</summary>
internal sealed class LuaClassMembers
{
    public Dictionary<string, List<LuaBoundMember>> StaticMethods { get; } = new();
    public Dictionary<string, List<LuaBoundMember>> InstanceMethods { get; } = new();
    public Dictionary<string, LuaBoundMember> StaticGetters { get; } = new();
    public Dictionary<string, LuaBoundMember> StaticSetters { get; } = new();
    public Dictionary<string, LuaBoundMember> InstanceGetters { get; } = new();
    public Dictionary<string, LuaBoundMember> InstanceSetters { get; } = new();
    public Dictionary<string, object?> Constants { get; } = new();
    public List<LuaBoundMember> Constructors { get; } = new();

    /// <summary>No member list: what the type declares; a list: those names, inherited ones included.</summary>
    public static LuaClassMembers Of(LuaClass spec)
    {
        var type = spec.Type;
        var members = new LuaClassMembers();
        var wanted = spec.Members?.ToHashSet(StringComparer.Ordinal);
        var found = new HashSet<string>(StringComparer.Ordinal);

        foreach (var m in LuaBindings.MembersOf(type))
        {
            // Inherited members are skipped without a list because BuildMetatable walks the base
            // types and takes them from each registered one.
            if (wanted == null ? m.Inherited : !wanted.Contains(m.ListedAs)) continue;
            members.Add(m);
            found.Add(m.ListedAs);
        }
        if (wanted != null)
        {
            // What is left are names that matched nothing. Throwing here stops Register before it
            // has stored or pushed anything.
            wanted.ExceptWith(found);
            if (wanted.Count > 0) throw new ArgumentException($"{type.Name} has no public member that scripts can use named {string.Join(", ", wanted)}.");
        }
        return members;
    }

    private void Add(LuaBoundMember m)
    {
        switch (m.Kind)
        {
            case LuaMemberKind.Constructor:
                Constructors.Add(m);
                break;
            case LuaMemberKind.Method:
                Group(m.IsStatic ? StaticMethods : InstanceMethods, m.Name).Add(m);
                break;
            case LuaMemberKind.Property:
                // A property with both accessors lands in both dictionaries. One with only a
                // getter is missing from the setters, which is how NoSetter can report it as
                // read-only.
                if (m.Getter != null) (m.IsStatic ? StaticGetters : InstanceGetters)[m.Name] = m;
                if (m.Setter != null) (m.IsStatic ? StaticSetters : InstanceSetters)[m.Name] = m;
                break;
            default:
                Constants[m.Name] = m.Value;
                break;
        }
    }

    private static List<LuaBoundMember> Group(Dictionary<string, List<LuaBoundMember>> groups, string name)
    {
        // Overloads share one list per name, and PushMethods uses that list object as its cache
        // key.
        if (!groups.TryGetValue(name, out var list)) groups[name] = list = new List<LuaBoundMember>();
        return list;
    }
}
