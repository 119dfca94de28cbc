using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Every mouse button and key change of the window, in the order the window system delivered it. raylib keeps
/// only each button's and key's state once a frame (its pressed and released flags and its automation recording
/// all compare that state with the last frame's), so a click or a tap whose press and release fall between two
/// frames leaves no trace there. Its GLFW layer still sees each change, so we put our callbacks in front of
/// raylib's own. The library does not export GLFW's functions: the callback setters are found through its
/// symbol table, next to an exported function whose address gives the load base.
/// </summary>
internal static unsafe class GlfwEvents
{
    private const string Anchor = "InitWindow";
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string KeySetter = "glfwSetKeyCallback";
    // raylib's platform record; its first field is the GLFW window, which tells us GetWindowHandle's kind.
    private const string Platform = "platform";

    // GLFW's actions: a release, a press, a held key's repeat.
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_raylibKeyCallback;
    private static Action<int, bool> s_onChange;
    private static Action<int, bool> s_onKey;

    /// <summary>
    /// Sends each button change of the open window to <paramref name="onButton"/> (button, down) and each key
    /// press and release to <paramref name="onKey"/> (GLFW key, which is raylib's, and down), after raylib has seen
    /// it. Returns null, or why the changes cannot be had here.
    /// </summary>
    public static string Install(Action<int, bool> onButton, Action<int, bool> onKey)
    {
        if (!OperatingSystem.IsLinux()) return "the window's button events are read this way on Linux only";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var exported))
                return "raylib's library is not loaded";
            var path = MappedFile(exported);
            if (path == null) return "raylib's library file is not found";
            var symbols = ElfSymbols.Find(path, [Anchor, Setter, KeySetter, Platform]);
            if (!symbols.TryGetValue(Anchor, out var anchor) || !symbols.TryGetValue(Setter, out var setter)
                || !symbols.TryGetValue(KeySetter, out var keySetter) || !symbols.TryGetValue(Platform, out var platform))
                return path + " has no symbol table with " + Setter + " and " + KeySetter;
            var bias = (long)exported - (long)anchor;
            var window = (IntPtr)RL.GetWindowHandle();
            if (window == IntPtr.Zero || *(IntPtr*)(bias + (long)platform) != window) return "the window handle is not the GLFW window";
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)setter);
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            var previous = set(window, (IntPtr)ours);
            // Installed twice on one window, the previous callback is ours: keep raylib's.
            if (previous != (IntPtr)ours) s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)keySetter);
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> ourKey = &OnKey;
            var previousKey = setKey(window, (IntPtr)ourKey);
            if (previousKey != (IntPtr)ourKey) s_raylibKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)previousKey;
            s_onChange = onButton;
            s_onKey = onKey;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first, so that its state agrees when the change is read.
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        try
        {
            s_onChange?.Invoke(button, action == Press);
        }
        catch (Exception e)
        {
            // Nothing may unwind into the window system's event loop.
            EngineDebug.LogError("mouse button event: " + e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_raylibKeyCallback != null) s_raylibKeyCallback(window, key, scancode, action, mods);
        if (action != Press && action != Release) return;
        try
        {
            s_onKey?.Invoke(key, action == Press);
        }
        catch (Exception e)
        {
            EngineDebug.LogError("key event: " + e);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, or null.</summary>
    private static string MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            if (at >= Convert.ToUInt64(range[0], 16) && at < Convert.ToUInt64(range[1], 16)) return fields[5].Trim();
        }
        return null;
    }
}
