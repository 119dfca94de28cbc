using Tarn.Engine;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// Takes the operating system away from scripts (io, os.execute and the like, native loading, most of debug,
    /// binary chunks) and sends <c>print</c> to the engine log. The layer's own helpers captured what they need
    /// at boot; call this after the native modules are open.
    /// </summary>
    public void Sandbox()
    {
        ThrowIfDisposed();
        if (!Load(LuaResources.Read("sandbox.lua"), "=sandbox", out var error)) throw new InvalidOperationException(error);
        PushCallable(new LuaCallable(this, "print", PrintLine));
        if (LuaStack.Call(L, 1, 0, 0) != Ok)
        {
            var message = LuaToClr.ReadErrorMessage(this, L, -1);
            LuaStack.Pop(L, 1);
            throw new InvalidOperationException(message);
        }
    }

    private static int PrintLine(LuaState s, IntPtr L)
    {
        EngineDebug.Log(LuaToClr.ReadString(s, L, 1) ?? "");
        return 0;
    }
}
