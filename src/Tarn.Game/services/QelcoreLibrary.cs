using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Checks once that the native services library loads and has every function the bridges import,
/// so a broken install is one clear line instead of a failure deep inside a call.
/// </summary>
internal static class QelcoreLibrary
{
    public const string FileName = "libqelcore.so";

    // Start-up may ask for it on a worker first, to have the scan done before the main thread needs it.
    private static readonly Lazy<string> s_problem = new(FindProblem, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Null when the library is complete; otherwise the line that says what is wrong.</summary>
    public static string Problem => s_problem.Value;

    private static string FindProblem()
    {
        var assembly = typeof(QelcoreLibrary).Assembly;
        if (!NativeLibrary.TryLoad(CoreDLLName.QELCoreDLL, assembly, null, out var handle))
            return $"{FileName} not found: the native services library is missing beside the game";
        foreach (var name in ImportedFunctions(assembly))
        {
            if (!NativeLibrary.TryGetExport(handle, name, out _)) return $"{FileName} is incomplete: it has no function {name}";
        }
        return null;
    }

    /// <summary>Every function imported from the library, read from the bridges' import declarations.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.KeptWhole)]
    internal static IEnumerable<string> ImportedFunctions(Assembly assembly) =>
        from type in assembly.GetTypes()
        from method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        let import = method.GetCustomAttribute<LibraryImportAttribute>()
        where import != null && import.LibraryName == CoreDLLName.QELCoreDLL
        select import.EntryPoint ?? method.Name;
}
