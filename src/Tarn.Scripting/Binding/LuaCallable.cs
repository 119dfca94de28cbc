using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>Reads its arguments from the Lua stack, does its work, pushes its results and returns their count.</summary>
internal delegate int LuaInvoker(LuaState state, IntPtr L);

/// <summary>
/// Something Lua can call: the target of one C closure. Every closure enters through <see cref="Dispatch"/>,
/// which never lets an exception (or a Lua error) cross the native frames: a failure returns the FAIL marker
/// and a message, and the Lua wrapper raises the error.
/// </summary>
internal class LuaCallable
{
    private readonly LuaInvoker _invoker;

    public LuaCallable(LuaState state, string name, LuaInvoker invoker, int fixedArity = -1, bool returns = true)
    {
        State = state;
        Name = name;
        _invoker = invoker;
        FixedArity = fixedArity;
        Returns = returns;
    }

    protected LuaCallable(LuaState state, string name)
    {
        State = state;
        Name = name;
        FixedArity = -1;
        Returns = true;
    }

    public LuaState State { get; }

    public string Name { get; }

    /// <summary>How many arguments the Lua wrapper passes on, or -1 for any number.</summary>
    public int FixedArity { get; protected init; }

    /// <summary>Whether the wrapper passes a result back.</summary>
    public bool Returns { get; protected init; }

    /// <summary>A metamethod called straight by the VM, with no wrapper: its failure is raised at the script's next instruction.</summary>
    public bool RaisesSoon { get; init; }

    protected internal virtual int Invoke(IntPtr L) => _invoker(State, L);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int Dispatch(IntPtr L)
    {
        LuaCallable callable = null;
        try
        {
            callable = (LuaCallable)GCHandle.FromIntPtr(lua_touserdata(L, UpvalueIndex(1))).Target!;
            return callable.Invoke(L);
        }
        catch (Exception e)
        {
            return Fail(L, callable, e);
        }
    }

    private static int Fail(IntPtr L, LuaCallable callable, Exception e)
    {
        try
        {
            lua_checkstack(L, 3);
            if (callable!.RaisesSoon)
            {
                callable.State.RaiseSoon(L, Describe(callable.Name, e));
                return 0;
            }
            lua_rawgeti(L, RegistryIndex, callable.State.FailRef);
            ClrToLua.PushString(L, Describe(callable.Name, e));
            return 2;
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
        LuaScriptException s => s.Message,
        _ => $"{e.GetType().Name} in {name}: {e.Message}",
    };
}
