using System.Diagnostics.CodeAnalysis;

namespace Tarn.Engine;

/// <summary>A Java class by fully qualified name: static calls and new instances, through the bridge.</summary>
public sealed class JavaClass
{
    private readonly JavaClassDefinition? _definition;

    public JavaClass(string fullName)
    {
        FullName = fullName ?? "";
        _definition = JavaBridge.Find(fullName);
    }

    public string FullName { get; }

    /// <summary>False when no such class is registered; every call then fails (and is logged).</summary>
    public bool IsValid => _definition != null;

    public bool CallStatic(string method, params object?[]? args) => TryCallStatic<object>(method, out _, args);

    /// <summary>The static method's result, or default when the call failed (logged).</summary>
    public T? CallStatic<T>(string method, params object?[]? args) => TryCallStatic<T>(method, out var result, args) ? result : default;

    public bool TryCallStatic<T>(string method, out T? result, params object?[]? args)
    {
        result = default;
        if (!Check(method, out var body)) return false;
        return JavaBridge.Invoke($"{FullName}.{method}", () => body(args ?? Array.Empty<object?>()), _definition, out result);
    }

    /// <summary>A new instance, or null when the class or its constructor is missing or fails (logged).</summary>
    public JavaObject? New(params object?[]? args)
    {
        if (_definition == null)
        {
            JavaBridge.Fail($"class '{FullName}' not found: cannot create an instance");
            return null;
        }
        var construct = _definition.ConstructorBody;
        if (construct == null)
        {
            JavaBridge.Fail($"class '{FullName}' has no constructor");
            return null;
        }
        return JavaBridge.Invoke<JavaObject>($"new {FullName}", () => construct(args ?? Array.Empty<object?>()), _definition, out var obj) ? obj : null;
    }

    private bool Check(string method, [NotNullWhen(true)] out Func<object?[], object?>? body)
    {
        body = null;
        if (_definition == null)
        {
            JavaBridge.Fail($"class '{FullName}' not found: cannot call '{method}'");
            return false;
        }
        body = _definition.StaticBody(method);
        if (body == null) JavaBridge.Fail($"class '{FullName}' has no static method '{method}'");
        return body != null;
    }

    public override string ToString() => FullName;
}
