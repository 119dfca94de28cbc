using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Keeps the native libraries' chatter off the console: raylib's messages go to the game's log (warnings and
/// errors only), and the sound library's error printer is silenced, since a machine without a sound card prints
/// dozens of lines before the game can say "no sound device" once.
/// </summary>
internal static unsafe class NativeLogRouting
{
    private const int WarningLevel = 4;
    private const int ErrorLevel = 5;

    public static void Install()
    {
        RL.SetTraceLogCallback(&OnRaylibLog);
        SilenceSoundLibrary();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        if (level < WarningLevel) return;
        const int size = 512;
        var buffer = stackalloc byte[size];
        var length = vsnprintf(buffer, size, format, args);
        if (length < 0) return;
        var text = "raylib: " + Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(length, size - 1));
        if (level >= ErrorLevel) EngineDebug.LogError(text);
        else EngineDebug.LogWarning(text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    private static void SilenceSoundLibrary()
    {
        try
        {
            _ = snd_lib_error_set_handler(&IgnoreSoundLibraryError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
