using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>
/// Finds, once per behaviour type and function name, the method an animation event calls: one taking
/// an <see cref="AnimationEvent"/>, else one taking a string (the event's parameter), else one without
/// arguments. The method is compiled to a delegate, so later events cost no reflection.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> s_cache = new();

    /// <summary>The call for <paramref name="function"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<Behaviour, AnimationEvent>? Find(Type type, string function) =>
        s_cache.GetOrAdd((type, function), static key => Compile(key.Item1, key.Item2));

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.KeptWhole)]
    private static Action<Behaviour, AnimationEvent>? Compile(Type type, string function)
    {
        var method = FindMethod(type, function, typeof(AnimationEvent)) ?? FindMethod(type, function, typeof(string)) ?? FindMethod(type, function, null);
        if (method == null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var parameters = method.GetParameters();
        Expression[] args = parameters.Length == 0
            ? Array.Empty<Expression>()
            : parameters[0].ParameterType == typeof(string)
                ? new Expression[] { Expression.Property(e, nameof(AnimationEvent.StringParameter)) }
                : new Expression[] { e };
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, e).Compile();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    private static MethodInfo? FindMethod(Type type, string name, Type? parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
            }
        }
        return null;
    }
}
