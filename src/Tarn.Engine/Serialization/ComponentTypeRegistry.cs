using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>
/// Maps the component type names used in object-tree files to types. Assemblies register their
/// component types by short name (and full name); an unregistered full name is looked up once in the
/// loaded assemblies and the answer kept.
/// </summary>
public sealed class ComponentTypeRegistry
{
    // Misses are kept too, so an unknown name is looked for once.
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _nameOf = new();
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly object _lock = new();

    // Each assembly's component types as its build listed them; an assembly without a list is scanned.
    private static readonly Dictionary<Assembly, Type[]> s_listed = new();

    /// <summary>The registry object trees use unless given another; holds the engine's own components.</summary>
    public static ComponentTypeRegistry Default { get; } = CreateWithEngineTypes();

    public static ComponentTypeRegistry CreateWithEngineTypes()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    /// <summary>Registers every concrete component type of <paramref name="assembly"/>; registering twice is harmless.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            foreach (var type in ListedTypes(assembly) ?? ScannedTypes(assembly))
                RegisterLocked(type);
        }
    }

    /// <summary>
    /// Called by an assembly's generated module initializer with its component types, so that registering it needs
    /// no scan of its types.
    /// </summary>
    public static void List(Assembly assembly, Type[] types)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(types);
        lock (s_listed) s_listed[assembly] = types;
    }

    /// <summary>The types <paramref name="assembly"/>'s build listed, or null when it listed none.</summary>
    public static Type[]? ListedTypes(Assembly assembly)
    {
        lock (s_listed) return s_listed.GetValueOrDefault(assembly);
    }

    /// <summary>Every concrete component type of <paramref name="assembly"/>, found by looking at each of its types.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.KeptWhole)]
    public static IEnumerable<Type> ScannedTypes(Assembly assembly) => assembly.GetTypes().Where(IsComponentType);

    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        lock (_lock) RegisterLocked(type);
    }

    /// <summary>The type named <paramref name="name"/> (short or full name), or null.</summary>
    public Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_lock)
        {
            if (_byName.TryGetValue(name, out var known)) return known;
            var found = FindLoaded(name);
            _byName[name] = found;
            return found;
        }
    }

    /// <summary>The name files use for <paramref name="type"/>: its short name when that is registered to it, else its full name.</summary>
    public string? NameOf(Type type)
    {
        lock (_lock) return _nameOf.TryGetValue(type, out var name) ? name : type.FullName;
    }

    private void RegisterLocked(Type type)
    {
        if (_byName.TryGetValue(type.Name, out var other) && other != null && other != type)
            throw new InvalidOperationException($"Component name '{type.Name}' is taken by {other.FullName}; {type.FullName} cannot use it.");
        _byName[type.Name] = type;
        _byName[type.FullName!] = type;
        _nameOf[type] = type.Name;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.KeptWhole)]
    private static Type? FindLoaded(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type != null && IsComponentType(type)) return type;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    private static bool IsComponentType(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition && type != typeof(Transform)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
