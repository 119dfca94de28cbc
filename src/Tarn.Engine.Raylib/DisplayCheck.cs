/*
 * Judges by the environment variables first and, only on Linux with DISPLAY set, by opening and
 * closing a trial connection through libX11; a false result comes with a reason to print.
 */
using System.Runtime.InteropServices;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Whether a window can open: the native library crashes the process when no X display answers, so the
/// display is asked first.
/// </summary>
public static partial class DisplayCheck
{
    public static bool CanOpenWindow(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display (DISPLAY is not set): run with --headless, or under Xvfb (xvfb-run ./tarn run)";
            return false;
        }
        // Only WAYLAND_DISPLAY is set here, so there is no X display to probe.
        if (string.IsNullOrEmpty(display)) return true;
        try
        {
            // A null name makes Xlib read DISPLAY itself, the same variable as above.
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
            {
                reason = $"the display {display} does not answer: run with --headless, or start Xvfb";
                return false;
            }
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            // The import is bound at its first call, so a missing library surfaces here rather
            // than at start-up.
            reason = "libX11 is missing: install the X libraries (./tarn installs them as root)";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
