using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarn.FrameBench;

/// <summary>
/// Counts the OpenGL calls the window library makes, by swapping its loaded GL entry points
/// (exported pointer variables) for counting wrappers. Counts every draw, whether it comes from a mesh
/// draw or a flush of the immediate-mode batch. Install once the window (and so GL) is up.
/// </summary>
internal static unsafe class GlCallCounter
{
    private static delegate* unmanaged<uint, int, uint, void*, void> s_drawElements;
    private static delegate* unmanaged<uint, int, int, void> s_drawArrays;
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, void> s_useProgram;

    public static bool Installed { get; private set; }

    /// <summary>glDrawElements and glDrawArrays calls since the last <see cref="Reset"/>.</summary>
    public static int Draws { get; private set; }

    /// <summary>Stopwatch ticks spent inside the draws: with software GL, vertex shading and binning happen there.</summary>
    public static long DrawTicks { get; private set; }

    public static int TextureBinds { get; private set; }

    public static int ProgramBinds { get; private set; }

    public static void Install()
    {
        if (Installed) return;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        s_drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Swap(lib, "glad_glDrawElements", (IntPtr)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements);
        s_drawArrays = (delegate* unmanaged<uint, int, int, void>)Swap(lib, "glad_glDrawArrays", (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays);
        s_bindTexture = (delegate* unmanaged<uint, uint, void>)Swap(lib, "glad_glBindTexture", (IntPtr)(delegate* unmanaged<uint, uint, void>)&BindTexture);
        s_useProgram = (delegate* unmanaged<uint, void>)Swap(lib, "glad_glUseProgram", (IntPtr)(delegate* unmanaged<uint, void>)&UseProgram);
        Installed = true;
    }

    public static void Reset()
    {
        Draws = 0;
        DrawTicks = 0;
        TextureBinds = 0;
        ProgramBinds = 0;
    }

    private static IntPtr Swap(IntPtr lib, string name, IntPtr wrapper)
    {
        var slot = (IntPtr*)NativeLibrary.GetExport(lib, name);
        var original = *slot;
        if (original == IntPtr.Zero) throw new InvalidOperationException($"{name} is not loaded yet: install after the window opened.");
        *slot = wrapper;
        return original;
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Draws++;
        var start = Stopwatch.GetTimestamp();
        s_drawElements(mode, count, type, indices);
        DrawTicks += Stopwatch.GetTimestamp() - start;
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Draws++;
        var start = Stopwatch.GetTimestamp();
        s_drawArrays(mode, first, count);
        DrawTicks += Stopwatch.GetTimestamp() - start;
    }

    [UnmanagedCallersOnly]
    private static void BindTexture(uint target, uint texture)
    {
        TextureBinds++;
        s_bindTexture(target, texture);
    }

    [UnmanagedCallersOnly]
    private static void UseProgram(uint program)
    {
        ProgramBinds++;
        s_useProgram(program);
    }
}
