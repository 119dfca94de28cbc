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
        foreach (var name in ImportedFunctions())
        {
            if (!NativeLibrary.TryGetExport(handle, name, out _)) return $"{FileName} is incomplete: it has no function {name}";
        }
        return null;
    }

    /// <summary>Every function imported from the library, as the bridges' import declarations name them (listed at build time).</summary>
    internal static IEnumerable<string> ImportedFunctions() => NativeImports.From(typeof(QelcoreLibrary).Assembly, CoreDLLName.QELCoreDLL);
}
