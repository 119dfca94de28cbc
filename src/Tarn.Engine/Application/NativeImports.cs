using System.Reflection;

namespace Tarn.Engine;

/// <summary>
/// The native functions each assembly imports (library as declared, entry point), as its build listed them in a
/// generated module initializer, so a check of a native library looks through no types.
/// </summary>
public static class NativeImports
{
    private static readonly Dictionary<Assembly, (string Library, string EntryPoint)[]> s_listed = new();

    /// <summary>Called by an assembly's generated module initializer with the functions it imports.</summary>
    public static void List(Assembly assembly, (string Library, string EntryPoint)[] imports)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(imports);
        lock (s_listed) s_listed[assembly] = imports;
    }

    /// <summary>The entry points <paramref name="assembly"/> imports from <paramref name="library"/>; none when its build listed none.</summary>
    public static IEnumerable<string> From(Assembly assembly, string library)
    {
        (string Library, string EntryPoint)[]? imports;
        lock (s_listed) imports = s_listed.GetValueOrDefault(assembly);
        return (imports ?? []).Where(i => i.Library == library).Select(i => i.EntryPoint);
    }
}
