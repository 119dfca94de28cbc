namespace Tarn.Engine;

/// <summary>What the native (ahead-of-time) build promises the code that looks types up by name.</summary>
public static class NativeBuild
{
    /// <summary>
    /// Component types, records and bound classes are named by content files and scripts, so no compiler can see
    /// which are used: the native build keeps the system's own assemblies whole, and reflection over their types
    /// finds every member.
    /// </summary>
    public const string KeptWhole =
        "Types named by content and scripts come from the system's assemblies, which the native build keeps whole (TrimmerRootAssembly).";
}
