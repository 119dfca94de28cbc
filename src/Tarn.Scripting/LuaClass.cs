namespace Tarn.Scripting;

/// <summary>
/// What of a CLR type scripts see: its Lua name, its module (null: a global), and its members by name (none
/// listed: every public member the type declares). Static members go on the class table, instance members on
/// its objects; public constructors become "New"; an enumeration exposes its values and "IntToEnum".
/// </summary>
public sealed class LuaClass
{
    private LuaClass(Type type, string? module, string[]? members)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Module = module;
        Members = members is { Length: > 0 } ? members : null;
        Name = LuaNameOf(type);
    }

    public Type Type { get; }

    /// <summary>The module table the class lives in, or null for a global.</summary>
    public string? Module { get; }

    public string Name { get; private init; }

    /// <summary>The member names, or null for all public members the type declares.</summary>
    public IReadOnlyList<string>? Members { get; }

    public static LuaClass Global<T>(params string[] members) => Global(typeof(T), members);

    /// <summary>For static classes, which cannot be type arguments.</summary>
    public static LuaClass Global(Type type, params string[] members) => new(type, null, members);

    public static LuaClass InModule<T>(string module, params string[] members) => InModule(typeof(T), module, members);

    public static LuaClass InModule(Type type, string module, params string[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(module);
        return new(type, module, members);
    }

    /// <summary>The same class under another Lua name (for generic types such as lists).</summary>
    public LuaClass Named(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new LuaClass(Type, Module, Members?.ToArray()) { Name = name };
    }

    private static string LuaNameOf(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "_" + string.Join("_", type.GetGenericArguments().Select(LuaNameOf));
    }
}
