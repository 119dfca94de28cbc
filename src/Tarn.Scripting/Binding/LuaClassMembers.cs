/*
 * Sorts the public members of a bound type into dictionaries by the way Lua will reach them. Of
 * walks the members once and offers each to Add, which files it by kind and by static or instance,
 * or refuses it by returning false. The registry's Register then builds the class table from the
 * static dictionaries, constants and constructors, and BuildMetatable merges the instance ones
 * along the chain of base types.
 */
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>The members of a class that scripts see, found by reflection once at registration.</summary>
internal sealed class LuaClassMembers
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// PushShared uses the list object itself as the key of its function cache, so a group has to
    /// stay one instance: a copy would be wrapped a second time.
    /// </summary>
    public Dictionary<string, List<MethodBase>> StaticMethods { get; } = new();
    public Dictionary<string, List<MethodBase>> InstanceMethods { get; } = new();
    public Dictionary<string, MemberInfo> StaticGetters { get; } = new();
    public Dictionary<string, MemberInfo> StaticSetters { get; } = new();
    public Dictionary<string, MemberInfo> InstanceGetters { get; } = new();
    public Dictionary<string, MemberInfo> InstanceSetters { get; } = new();
    public Dictionary<string, object> Constants { get; } = new();
    public List<MethodBase> Constructors { get; } = new();

    public static LuaClassMembers Of(LuaClass spec)
    {
        var type = spec.Type;
        var members = new LuaClassMembers();
        // Without a list of names, only members the type itself declares are taken, because
        // BuildMetatable adds those of registered base types. With a list, inherited members can
        // be named too, and FlattenHierarchy brings in the inherited statics.
        var flags = spec.Members == null ? Public | BindingFlags.DeclaredOnly : Public | BindingFlags.FlattenHierarchy;
        var wanted = spec.Members?.ToHashSet(StringComparer.Ordinal);
        var found = new HashSet<string>(StringComparer.Ordinal);

        foreach (var m in type.GetMembers(flags))
        {
            var name = m is ConstructorInfo ? "New" : m.Name;
            if (wanted != null && !wanted.Contains(name)) continue;
            // One bindable overload is enough for a name to count as found; its siblings that Add
            // refuses are left out silently.
            if (members.Add(m)) found.Add(name);
        }
        if (wanted != null)
        {
            // Register calls Of before it changes its dictionaries or the Lua stack, so a throw
            // here leaves both as they were.
            wanted.ExceptWith(found);
            if (wanted.Count > 0) throw new ArgumentException($"{type.Name} has no public member that scripts can use named {string.Join(", ", wanted)}.");
        }
        return members;
    }

    private bool Add(MemberInfo m)
    {
        switch (m)
        {
            case ConstructorInfo c when !c.IsStatic && !c.DeclaringType!.IsAbstract && Bindable(c):
                Constructors.Add(c);
                return true;
            // Special names cover property accessors and operators. An override of ToString still
            // passes, since its declaring type is no longer object.
            case MethodInfo method when !method.IsSpecialName && !method.IsGenericMethodDefinition && Bindable(method)
                                        && method.DeclaringType != typeof(object):
                Group(method.IsStatic ? StaticMethods : InstanceMethods, method.Name).Add(method);
                return true;
            case PropertyInfo p when p.GetIndexParameters().Length > 0:
                // Indexers are methods: get_Item(i), set_Item(i, v).
                var any = false;
                if (p.GetMethod is { IsPublic: true } get && Bindable(get)) { Group(InstanceMethods, get.Name).Add(get); any = true; }
                if (p.SetMethod is { IsPublic: true } set && Bindable(set)) { Group(InstanceMethods, set.Name).Add(set); any = true; }
                return any;
            case PropertyInfo p when Supported(p.PropertyType):
                var isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
                if (p.GetMethod is { IsPublic: true }) (isStatic ? StaticGetters : InstanceGetters)[p.Name] = p;
                // A struct's object in Lua is a boxed copy: writing to it would change nothing the script can see.
                if (p.SetMethod is { IsPublic: true } && (isStatic || !p.DeclaringType!.IsValueType)) (isStatic ? StaticSetters : InstanceSetters)[p.Name] = p;
                return true;
            case FieldInfo f when f.IsLiteral:
                // The raw value of an enum constant is its underlying number, so it is turned back
                // into the enum type; a null constant is stored as null.
                Constants[f.Name] = f.GetRawConstantValue() is { } raw && f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, raw) : f.GetRawConstantValue();
                return true;
            // The special-name test keeps out value__, the instance field that holds an enum's
            // number.
            case FieldInfo f when !f.IsSpecialName && Supported(f.FieldType):
                (f.IsStatic ? StaticGetters : InstanceGetters)[f.Name] = f;
                if (!f.IsInitOnly && (f.IsStatic || !f.DeclaringType!.IsValueType)) (f.IsStatic ? StaticSetters : InstanceSetters)[f.Name] = f;
                return true;
            default:
                return false;
        }
    }

    private static List<MethodBase> Group(Dictionary<string, List<MethodBase>> groups, string name)
    {
        if (!groups.TryGetValue(name, out var list)) groups[name] = list = new List<MethodBase>();
        return list;
    }

    private static bool Bindable(MethodBase m) =>
        m.GetParameters().All(p => Supported(p.ParameterType.IsByRef ? p.ParameterType.GetElementType() : p.ParameterType))
        && (m is not MethodInfo mi || mi.ReturnType == typeof(void) || Supported(mi.ReturnType));

    /// <summary>
    /// Pointers and ref structs cannot be boxed, and an open generic type has no concrete type to
    /// convert to.
    /// </summary>
    private static bool Supported(Type t) => !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;
}
