using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tarn.Engine;

namespace TarnCore;

/// <summary>A public method of a listener's type, with its invoker prepared once at registration.</summary>
internal sealed class ReflectedEventMethod : IEventMethod
{
    private const BindingFlags PublicMethods = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private readonly MethodInvoker _invoker;
    private readonly int _parameterCount;
    private readonly string _name;

    private ReflectedEventMethod(MethodInfo method)
    {
        _invoker = MethodInvoker.Create(method);
        _parameterCount = method.GetParameters().Length;
        _name = method.Name;
    }

    /// <summary>The public method named <paramref name="funcname"/> on the object's type, or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    public static ReflectedEventMethod Find(object obj, string funcname)
    {
        if (string.IsNullOrEmpty(funcname)) return null;
        var method = obj.GetType().GetMethod(funcname, PublicMethods);
        return method == null ? null : new ReflectedEventMethod(method);
    }

    public void Invoke(object obj, object[] args)
    {
        args ??= Array.Empty<object>();
        if (args.Length != _parameterCount)
            throw new TargetParameterCountException($"{_name} takes {_parameterCount} arguments, the event carries {args.Length}.");
        _invoker.Invoke(obj, new Span<object>(Plain(args)));
    }

    /// <summary>The arguments with any JSON kept as text decoded, for C# listeners; the same array when there is none.</summary>
    private static object[] Plain(object[] args)
    {
        object[] plain = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is not JsonTable table) continue;
            plain ??= (object[])args.Clone();
            plain[i] = table.Value;
        }
        return plain ?? args;
    }
}
