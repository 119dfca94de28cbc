using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>
/// Something Lua can call: the target of one C closure of the layer's C helper, which carries the callable's
/// number. Every closure enters through <see cref="Enter"/>, which never lets an exception cross the native
/// frames: a failure returns -1 with the message on top, and the helper raises it as a Lua error.
/// </summary>
internal class LuaCallable
{
    // Every live callable by number, so the entry finds its target with one array read.
    private static readonly object s_numberLock = new();
    private static readonly Stack<int> s_freeNumbers = new();
    private static LuaCallable?[] s_numbered = new LuaCallable?[256];
    private static int s_nextNumber = 1;

    private LuaInvoker? _invoker;

    public LuaCallable(LuaState state, string name, LuaInvoker invoker)
    {
        State = state;
        Name = name;
        _invoker = invoker;
    }

    protected LuaCallable(LuaState state, string name)
    {
        State = state;
        Name = name;
    }

    public LuaState State { get; }

    public string Name { get; }

    /// <summary>Its number in the closures that call it; 0 until <see cref="TakeNumber"/>.</summary>
    public int Number { get; private set; }

    /// <summary>How many values a call leaves above its arguments, or -1 when that varies.</summary>
    public int Results { get; protected set; } = -1;

    public int Invoke(IntPtr L) => (_invoker ??= Resolve())(State, L);

    /// <summary>The invoker of a callable made without one, built at its first call.</summary>
    protected virtual LuaInvoker Resolve() => throw new InvalidOperationException($"{Name} has nothing to run");

    /// <summary>Numbers the callable for its closures; <see cref="ReleaseNumber"/> gives the number back.</summary>
    public int TakeNumber()
    {
        if (Number != 0) return Number;
        lock (s_numberLock)
        {
            var number = s_freeNumbers.Count > 0 ? s_freeNumbers.Pop() : s_nextNumber++;
            if (number >= s_numbered.Length)
            {
                var grown = new LuaCallable?[s_numbered.Length * 2];
                Array.Copy(s_numbered, grown, s_numbered.Length);
                grown[number] = this;
                Volatile.Write(ref s_numbered, grown);
            }
            else
            {
                s_numbered[number] = this;
            }
            Number = number;
            return number;
        }
    }

    /// <summary>Once its state is closed no closure can call it again.</summary>
    public void ReleaseNumber()
    {
        if (Number == 0) return;
        lock (s_numberLock)
        {
            s_numbered[Number] = null;
            s_freeNumbers.Push(Number);
            Number = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static int Enter(IntPtr L, int number)
    {
        LuaCallable? callable = null;
        try
        {
            callable = s_numbered[number] ?? throw new ObjectDisposedException(nameof(LuaCallable));
            var top = 0;
            LuaStack.BeginBalanceCheck(L, ref top);
            var results = callable.Invoke(L);
            LuaStack.EndBalanceCheck(L, callable.Name, top, results, callable.Results);
            return results;
        }
        catch (Exception e)
        {
            return Fail(L, callable, e);
        }
    }

    private static int Fail(IntPtr L, LuaCallable? callable, Exception e)
    {
        try
        {
            LuaStack.Reserve(L, 2);
            ClrToLua.PushString(L, Describe(callable?.Name ?? "a binding of a closed state", e));
            return -1;
        }
        catch
        {
            // Nothing sensible is left to tell Lua; an empty result is still safe.
            return 0;
        }
    }

    internal static string Describe(string name, Exception e) => e switch
    {
        LuaArgumentException a => $"bad argument #{a.Index} to '{name}' ({a.Message})",
        LuaScriptException or LuaStackException => e.Message,
        _ => $"{e.GetType().Name} in {name}: {e.Message}",
    };
}
