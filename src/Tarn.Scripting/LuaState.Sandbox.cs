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
        // The whole socket library, kept for a developer setting; nil when it was never opened.
        if (LuaToClr.TypeOf(L, -1) == (int)KeraLua.LuaType.Nil) LuaStack.Pop(L, 1);
        else _socketCoreRef = Ref();
    }

    private static int PrintLine(LuaState s, IntPtr L)
    {
        EngineDebug.Log(LuaToClr.ReadString(s, L, 1) ?? "");
        return 0;
    }
}
