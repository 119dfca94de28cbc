using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>
/// Loads the system's Lua 5.4 core once per process, with its symbols global, so that the C modules
/// dlopened later bind to this same core; KeraLua and this assembly both resolve "lua54" to it. Then loads
/// the layer's C helper (beside this assembly, linked against that core) and hands it the bindings' entry.
/// </summary>
internal static class LuaLibrary
{
    public const string Name = "lua54";
    public const string SystemFile = "liblua5.4.so.0";
    public const string HelperName = "tarnlua";
    public const string HelperFile = "libtarnlua.so";

    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    private static readonly object s_lock = new();
    private static IntPtr s_handle;
    private static IntPtr s_helper;

    /// <summary>
    /// The core's handle; loads it and the helper and installs the resolvers on first use. A core beside the
    /// executable (the self-contained package carries one) comes before the system's.
    /// </summary>
    public static IntPtr Handle
    {
        get
        {
            lock (s_lock)
            {
                if (s_handle != IntPtr.Zero) return s_handle;
                var own = Path.Combine(AppContext.BaseDirectory, SystemFile);
                var handle = Dl.Open(File.Exists(own) ? own : SystemFile, RtldNow | RtldGlobal);
                if (handle == IntPtr.Zero)
                    throw new DllNotFoundException($"The Lua core {SystemFile} could not be loaded ({Dl.LastError()}); install the Debian package liblua5.4-0.");
                var folders = Folders();
                var helperPath = Path.Combine(folders[0], HelperFile);
                if (!File.Exists(helperPath)) helperPath = Path.Combine(folders[1], HelperFile);
                if (!NativeLibrary.TryLoad(helperPath, out var helper))
                    throw new DllNotFoundException($"The scripting helper {HelperFile} could not be loaded from {helperPath}; build the solution, which builds it.");
                s_helper = helper;
                NativeLibrary.SetDllImportResolver(typeof(KeraLua.Lua).Assembly, Resolve);
                NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
                s_handle = handle;
                LuaApi.BindHelper(helper);
                return handle;
            }
        }
    }

    /// <summary>Where the layer's native files are: beside the executable, else beside this assembly (a host that loads it from elsewhere).</summary>
    // The assembly's location is empty in a native build, where everything is beside the executable.
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "Only a fallback for hosts that run from another folder.")]
    private static string[] Folders() =>
        new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(LuaLibrary).Assembly.Location) is { Length: > 0 } own ? own : AppContext.BaseDirectory };

    /// <summary>The layer's C helper, loaded with the core; it also holds the layer's own C modules.</summary>
    internal static IntPtr Helper
    {
        get
        {
            _ = Handle;
            return s_helper;
        }
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath) => libraryName switch
    {
        Name => s_handle,
        HelperName => s_helper,
        _ => IntPtr.Zero,
    };

    private static partial class Dl
    {
        [DllImport("libc.so.6", EntryPoint = "dlopen")]
        private static extern IntPtr DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

        [DllImport("libc.so.6", EntryPoint = "dlerror")]
        private static extern IntPtr DlError();

        public static IntPtr Open(string file, int mode) => DlOpen(file, mode);

        public static string LastError() => Marshal.PtrToStringUTF8(DlError()) ?? "unknown error";
    }
}
