using Tarn.Engine;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// Takes the operating system away from scripts (io, os.execute and the like, native loading, most of debug,
    /// binary chunks) and sends <c>print</c> to the engine log. The layer's own helpers captured what they need
    /// at boot; call this after the native modules are open. Scripts keep the socket library's clock and a bounded
    /// sleep; <see cref="AllowNetwork"/> gives them the rest.
    /// </summary>
    public void Sandbox()
    {
        ThrowIfDisposed();
        if (!Load(LuaResources.Read("sandbox.lua"), "=sandbox", out var error)) throw new InvalidOperationException(error);
        PushCallable(new LuaCallable(this, "print", PrintLine));
        PushSleep();
        if (LuaStack.Call(L, 2, 1, 0) != Ok)
        {
            var message = LuaToClr.ReadErrorMessage(this, L, -1);
            LuaStack.Pop(L, 1);
            throw new InvalidOperationException(message);
        }
        BoundPatternFunctions();
        // The whole socket library, kept for a developer setting; nil when it was never opened.
        if (LuaToClr.TypeOf(L, -1) == (int)KeraLua.LuaType.Nil) LuaStack.Pop(L, 1);
        else _socketCoreRef = Ref();
    }

    /// <summary>
    /// The string library's find, match, gmatch and gsub become the helper's, which count their matching steps: the
    /// library's own run in C where no hook reaches, so a backtracking pattern could hold the game for minutes.
    /// </summary>
    private unsafe void BoundPatternFunctions()
    {
        LuaStack.PushGlobals(L);
        GetField(-1, "string");
        foreach (var (name, function) in PatternFunctions)
        {
            lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)function, 0);
            SetField(-2, name);
        }
        LuaStack.Pop(L, 2);
    }

    private static int PrintLine(LuaState s, IntPtr L)
    {
        EngineDebug.Log(LuaToClr.ReadString(s, L, 1) ?? "");
        return 0;
    }
}
