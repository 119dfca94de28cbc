using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>
/// One piece of a component's (or plain record's) saved state: a public field, a non-public field
/// marked <see cref="SerializeFieldAttribute"/>, or a public property with a public getter and setter.
/// Instantiation copies exactly these members and object-tree files hold exactly these.
/// </summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> s_byType = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    // Exactly one of the field and the property is set.
    public object? GetValue(object target) => _field is { } f ? f.GetValue(target) : _property?.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is { } f) f.SetValue(target, value);
        else _property?.SetValue(target, value);
    }

    /// <summary>Members of <paramref name="type"/>, base types first, each in declaration order.</summary>
    public static SerializedMember[] Of(Type type) => s_byType.GetOrAdd(type, Collect);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    private static SerializedMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && !IsFrameworkBase(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var members = new List<SerializedMember>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic ? f.IsDefined(typeof(NonSerializedAttribute)) : !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                Add(members, new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length != 0) continue;
                if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                Add(members, new SerializedMember(p));
            }
        }
        return members.ToArray();
    }

    // An overriding property appears on both types; the first (base) one stands for both.
    private static void Add(List<SerializedMember> members, SerializedMember member)
    {
        if (!members.Exists(m => m.Name == member.Name)) members.Add(member);
    }

    private static bool IsFrameworkBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject);
}
