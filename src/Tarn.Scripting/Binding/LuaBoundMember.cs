namespace Tarn.Scripting;

/// <summary>
/// One member of a CLR type as the binding generator wrote it: a method overload or constructor with its wrapper
/// and the types of the arguments scripts pass (self first for instance methods), a property or field with its
/// getter and setter, or a constant. <see cref="ListedAs"/> is the name a class's member list selects it by.
/// </summary>
public sealed class LuaBoundMember
{
    private LuaBoundMember(LuaMemberKind kind, string name, string listedAs, bool isStatic, bool inherited)
    {
        Kind = kind;
        Name = name;
        ListedAs = listedAs;
        IsStatic = isStatic;
        Inherited = inherited;
    }

    public LuaMemberKind Kind { get; }

    /// <summary>The name scripts use.</summary>
    public string Name { get; }

    /// <summary>"New" for constructors, the indexer's name for its accessors, else <see cref="Name"/>.</summary>
    public string ListedAs { get; }

    public bool IsStatic { get; }

    /// <summary>Declared by a base type: bound only when a member list names it.</summary>
    public bool Inherited { get; }

    public LuaInvoker? Call { get; private init; }

    public IReadOnlyList<Type> Arguments { get; private init; } = Array.Empty<Type>();

    public int Optional { get; private init; }

    /// <summary>How many values a call pushes.</summary>
    public int Results { get; private init; }

    public LuaInvoker? Getter { get; private init; }

    public LuaInvoker? Setter { get; private init; }

    public object? Value { get; private init; }

    public static LuaBoundMember Method(string name, string listedAs, bool isStatic, bool inherited, LuaInvoker call,
        Type[] arguments, int optional, int results) =>
        new(LuaMemberKind.Method, name, listedAs, isStatic, inherited)
        {
            Call = call, Arguments = arguments, Optional = optional, Results = results,
        };

    public static LuaBoundMember Constructor(LuaInvoker call, Type[] arguments, int optional, int results) =>
        new(LuaMemberKind.Constructor, "New", "New", isStatic: true, inherited: false)
        {
            Call = call, Arguments = arguments, Optional = optional, Results = results,
        };

    /// <summary>A property or field; a null setter makes it read-only.</summary>
    public static LuaBoundMember Property(string name, bool isStatic, bool inherited, LuaInvoker getter, LuaInvoker? setter) =>
        new(LuaMemberKind.Property, name, name, isStatic, inherited) { Getter = getter, Setter = setter };

    public static LuaBoundMember Constant(string name, bool inherited, object? value) =>
        new(LuaMemberKind.Constant, name, name, isStatic: true, inherited) { Value = value };
}
