namespace Tarn.Scripting;

public sealed partial class LuaState
{
    internal LuaClassRegistry Classes { get; }

    internal LuaDelegateFactory Delegates { get; }

    /// <summary>Binds a class; register every class before scripts use its objects.</summary>
    public void Register(LuaClass spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ThrowIfDisposed();
        Classes.Register(spec);
    }

    public void Register(IEnumerable<LuaClass> specs)
    {
        foreach (var spec in specs) Register(spec);
    }

    /// <summary>Defines coroutine.start, wait, step, waitfixed, waitendofframe and stop, waiting on <paramref name="host"/>'s engine coroutines.</summary>
    public void OpenCoroutines(Tarn.Engine.Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ThrowIfDisposed();
        LuaCoroutineHost.Open(this, host);
    }

    private void RegisterGlobalHelpers()
    {
        var L = this.L;
        LuaStack.PushGlobals(L);
        PushInternal("typeof");
        SetField(-2, "typeof");
        LuaStack.Pop(L, 1);
    }
}
