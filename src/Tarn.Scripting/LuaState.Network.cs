using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// What scripts get of the socket library. The sandbox leaves them its clock and a bounded sleep; a developer
/// setting hands the whole library back, reaching only loopback and the hosts it lists.
/// </summary>
public sealed partial class LuaState
{
    /// <summary>The longest one <c>socket.sleep</c> of a script waits, whatever it asks for.</summary>
    public static readonly TimeSpan MaxScriptSleep = TimeSpan.FromSeconds(1);

    private int _socketCoreRef;

    /// <summary>Whether scripts have the whole socket library.</summary>
    public bool NetworkAllowed { get; private set; }

    /// <summary>
    /// Gives scripts the whole socket library again, with every address they name checked: loopback, or one of
    /// <paramref name="hosts"/>. False when the library was never opened.
    /// </summary>
    public bool AllowNetwork(IReadOnlyList<string> hosts)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(hosts);
        if (_socketCoreRef <= 0) return false;
        if (NetworkAllowed) throw new InvalidOperationException("the socket library was already handed to scripts");
        var top = LuaStack.Top(L);
        if (!Load(LuaResources.Read("network.lua"), "=network", out var error)) throw new InvalidOperationException(error);
        LuaStack.PushRef(L, _socketCoreRef);
        PushSleep();
        LuaStack.Reserve(L, 3);
        lua_createtable(L, hosts.Count, 0);
        for (var i = 0; i < hosts.Count; i++)
        {
            ClrToLua.PushString(L, hosts[i]);
            LuaStack.SetAt(L, -2, i + 1);
        }
        CallInternal(3, 1);
        PushLoadedTable();
        LuaStack.PushCopy(L, -2);
        SetField(-2, "socket.core");
        LuaStack.SetTop(L, top);
        NetworkAllowed = true;
        return true;
    }

    private void PushLoadedTable() => GetField(RegistryIndex, "_LOADED");

    private void PushSleep() => PushCallable(new LuaCallable(this, "socket.sleep", Sleep));

    /// <summary>
    /// Sleeps at most <see cref="MaxScriptSleep"/> and never past the running call's limit, which then stops
    /// the call as the watchdog would.
    /// </summary>
    private static int Sleep(LuaState s, IntPtr L)
    {
        var seconds = LuaToClr.ReadDouble(s, L, 1);
        if (!(seconds > 0)) return 0;
        var ms = Math.Min(seconds * 1000, MaxScriptSleep.TotalMilliseconds);
        var left = s.WatchTimeLeftMs();
        if (left >= 0) ms = Math.Min(ms, left);
        Thread.Sleep(TimeSpan.FromMilliseconds(ms));
        if (s.WatchTimeLeftMs() == 0) throw new LuaScriptException(s.StopWatchedCall(L));
        return 0;
    }
}
