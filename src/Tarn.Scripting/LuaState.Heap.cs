using System.Globalization;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// The script heap's cap: an allocation that would take the state past <see cref="HeapLimit"/> fails, which the
/// core raises as a memory error in the script that asked; the call fails and the game goes on.
/// </summary>
public sealed partial class LuaState
{
    /// <summary>The default cap: far above what the game's scripts use, far below what hurts the machine.</summary>
    public const long DefaultHeapLimit = 256L * 1024 * 1024;

    private const string MemoryErrorText = "not enough memory";

    private long _heapLimit;

    /// <summary>The most bytes the state's heap may hold.</summary>
    public long HeapLimit
    {
        get => _heapLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1024 * 1024);
            ThrowIfDisposed();
            _heapLimit = value;
            tarnlua_set_heap_limit(L, (nuint)value);
        }
    }

    /// <summary>Bytes the state's heap holds now.</summary>
    public long HeapUsed => (long)tarnlua_heap_used(L);

    /// <summary>The core's memory error with the cap named, so the log says which limit was met.</summary>
    private string DescribeMemoryError(string message) =>
        message.StartsWith(MemoryErrorText, StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, "{0}: the script heap reached its limit of {1} MiB", message, _heapLimit / (1024 * 1024))
            : message;
}
