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

    private void RegisterGlobalHelpers()
    {
        var L = this.L;
        LuaApi.lua_pushglobaltable(L);
        PushInternal("typeof");
        SetField(-2, "typeof");
        LuaApi.lua_pop(L, 1);
    }
}
