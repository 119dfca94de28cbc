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

    /// <summary>
    /// Compiles bound members' wrappers ahead (any thread): a few samples, so that the compiler's cold code is run, then
    /// the members of <paramref name="compiledBefore"/>, a list <see cref="CompiledBindings"/> gave an earlier run (null
    /// when there is none). Wrappers are shared by every state, so what the scripts call first is ready when they do.
    /// The count of listed members compiled.
    /// </summary>
    public static int WarmUpBindings(IEnumerable<string> compiledBefore = null)
    {
        // The wrappers call the Lua library directly, and compiling them binds those calls: the library must be loaded
        // (by its resolver) first, or the compile fails inside the runtime.
        _ = LuaLibrary.Handle;
        LuaMemberCompiler.WarmUp();
        return compiledBefore == null ? 0 : LuaWrappers.Prepare(compiledBefore);
    }

    /// <summary>The members whose wrappers this process compiled, in order, as lines for <see cref="WarmUpBindings"/>.</summary>
    public static IReadOnlyList<string> CompiledBindings() => LuaWrappers.Compiled();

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
