namespace Tarn.Engine;

/// <summary>An instance of a bridged Java class: instance methods called by name.</summary>
public sealed class JavaObject
{
    private readonly JavaClassDefinition _definition;

    public JavaObject(JavaClassDefinition definition, object instance)
    {
        _definition = definition ?? throw new ArgumentNullException(nameof(definition));
        Instance = instance ?? throw new ArgumentNullException(nameof(instance));
    }

    public string ClassName => _definition.FullName;

    /// <summary>The host object behind the Java instance.</summary>
    public object Instance { get; }

    public bool Call(string method, params object?[]? args) => TryCall<object>(method, out _, args);

    /// <summary>The method's result, or default when the call failed (logged).</summary>
    public T? Call<T>(string method, params object?[]? args) => TryCall<T>(method, out var result, args) ? result : default;

    public bool TryCall<T>(string method, out T? result, params object?[]? args)
    {
        result = default;
        var body = _definition.MethodBody(method);
        if (body == null)
        {
            JavaBridge.Fail($"class '{ClassName}' has no method '{method}'");
            return false;
        }
        // Objects returned by instance methods are wrapped as this class only when they are not JavaObjects already.
        return JavaBridge.Invoke($"{ClassName}.{method}", () => body(Instance, args ?? Array.Empty<object?>()), _definition, out result);
    }

    public override string ToString() => $"{ClassName}@{Instance}";
}
