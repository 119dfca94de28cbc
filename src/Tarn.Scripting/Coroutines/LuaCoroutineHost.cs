/*
 * Lets script coroutines wait on engine time. Open runs the coroutines.lua chunk with two
 * callbacks, Wait and Report, and keeps the function it returns as the resume function. A script's
 * wait arrives in Wait, which starts an engine coroutine and returns to Lua; once the wait is
 * over, WaitThenResume passes the id back to the resume function.
 */
using System.Collections;
using Tarn.Engine;

namespace Tarn.Scripting;

/// <summary>Engine coroutines on a host component that wait for script coroutines and resume them.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The resume function lives as long as its state, which frees it on close.")]
internal sealed class LuaCoroutineHost
{
    /// <summary>
    /// Scripts send these numbers as the second argument of Wait, so coroutines.lua must agree with
    /// them.
    /// </summary>
    private const int Seconds = 0, Frames = 1, Fixed = 2, EndOfFrame = 3;

    private readonly Behaviour _host;
    // Set once the bridge script returns it; scripts can wait only after that.
    private LuaFunction? _resume;

    private LuaCoroutineHost(Behaviour host) => _host = host;

    public static void Open(LuaState state, Behaviour host)
    {
        var bridge = new LuaCoroutineHost(host);
        if (!state.Load(LuaResources.Read("coroutines.lua"), "=coroutines", out var error)) throw new InvalidOperationException(error);
        // Push order is the chunk's parameter order: wait, then error. The call leaves one result,
        // which Ref takes as the resume function.
        state.PushCallable(new LuaCallable(state, "coroutine wait", bridge.Wait));
        state.PushCallable(new LuaCallable(state, "coroutine error", Report));
        state.CallInternal(2, 1);
        bridge._resume = new LuaFunction(state, state.Ref(), "coroutine resume");
    }

    private int Wait(LuaState s, IntPtr L)
    {
        var id = LuaToClr.ReadInt32(s, L, 1);
        var kind = LuaToClr.ReadInt32(s, L, 2);
        var amount = LuaToClr.ReadDouble(s, L, 3);
        if (!EngineObject.IsAliveObject(_host) || !_host.IsActiveAndEnabled)
            throw new LuaScriptException("coroutine waits need an active host component");
        _host.StartCoroutine(WaitThenResume(id, kind, amount));
        return 0;
    }

    private IEnumerator WaitThenResume(int id, int kind, double amount)
    {
        switch (kind)
        {
            case Seconds:
                yield return new WaitForSeconds((float)amount);
                break;
            case Frames:
                // The fraction is dropped and at least one frame passes: 2.9 waits two frames, 0
                // or -5 waits one.
                for (var i = Math.Max(1, (int)amount); i > 0; i--) yield return null;
                break;
            case Fixed:
                // The amount plays no part here or in the end-of-frame wait.
                yield return WaitForFixedUpdate.Instance;
                break;
            case EndOfFrame:
                yield return WaitForEndOfFrame.Instance;
                break;
        }
        (_resume ?? throw new InvalidOperationException("a coroutine waited before the bridge was open")).Call(id);
    }

    private static int Report(LuaState s, IntPtr L)
    {
        LuaState.LogError(LuaToClr.ReadErrorMessage(s, L, 1));
        return 0;
    }
}
