using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>The process environment as native code sees it (the runtime keeps its own copy, which C code never reads).</summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed");
        Environment.SetEnvironmentVariable(name, value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
