namespace Tarn.Engine;

/// <summary>
/// The registry of host classes behind <see cref="JavaClass"/> and <see cref="JavaObject"/>. The
/// platform's composition root registers what the game calls; the classes belong to the running world.
/// Calls never throw: a missing class or method, or a failing body, is logged and reported as a failed call.
/// </summary>
public static class JavaBridge
{
    public static void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        EngineWorld.Require().JavaClasses.Register(definition);
    }

    public static bool IsRegistered(string? fullName) => Find(fullName) != null;

    /// <summary>The class of that name in the running world; none when no world runs.</summary>
    internal static JavaClassDefinition? Find(string? fullName) => EngineWorld.Current?.JavaClasses.Find(fullName);

    /// <summary>Runs one bridged call; failures become a log line and false.</summary>
    internal static bool Invoke<T>(string what, Func<object?> call, JavaClassDefinition? owner, out T? result)
    {
        result = default;
        object? raw;
        try
        {
            raw = call();
        }
        catch (Exception e) when (e is not CallbackException)
        {
            Fail($"{what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
        if (raw != null && raw is not JavaObject && owner != null && typeof(T) == typeof(JavaObject)) raw = new JavaObject(owner, raw);
        if (raw == null || raw is T) return Done(raw, out result);
        try
        {
            if (raw is IConvertible && typeof(T).IsPrimitive)
                return Done(Convert.ChangeType(raw, typeof(T), System.Globalization.CultureInfo.InvariantCulture), out result);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
        }
        Fail($"{what} returned a {raw.GetType().Name}, not a {typeof(T).Name}");
        return false;
    }

    internal static void Fail(string message) => EngineDebug.LogError("JavaBridge: " + message);

    private static bool Done<T>(object? value, out T? result)
    {
        result = value == null ? default : (T)value;
        return true;
    }
}
