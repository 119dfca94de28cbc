namespace Tarn.Engine;

/// <summary>
/// A host class the Java bridge can call, by its fully qualified Java name: a constructor, static
/// methods and instance methods, each a function of the call's arguments. A raw object returned by a
/// static method or the constructor is an instance of this class; return a <see cref="JavaObject"/>
/// for an instance of another class.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, Func<object?[], object?>> _statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object, object?[], object?>> _methods = new(StringComparer.Ordinal);
    private Func<object?[], object?>? _constructor;

    public JavaClassDefinition(string fullName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        FullName = fullName;
    }

    public string FullName { get; }

    public JavaClassDefinition Constructor(Func<object?[], object?> construct)
    {
        _constructor = construct ?? throw new ArgumentNullException(nameof(construct));
        return this;
    }

    public JavaClassDefinition Static(string name, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _statics[name] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    /// <summary>An instance method: <paramref name="body"/> gets the instance and the arguments.</summary>
    public JavaClassDefinition Method(string name, Func<object, object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _methods[name] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    internal Func<object?[], object?>? ConstructorBody => _constructor;

    internal Func<object?[], object?>? StaticBody(string? name) => name != null && _statics.TryGetValue(name, out var b) ? b : null;

    internal Func<object, object?[], object?>? MethodBody(string? name) => name != null && _methods.TryGetValue(name, out var b) ? b : null;
}
