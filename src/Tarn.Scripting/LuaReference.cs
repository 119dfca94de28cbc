namespace Tarn.Scripting;

/// <summary>A Lua value held from C# through a registry reference; released by Dispose, or by its finalizer on the next frame.</summary>
public abstract class LuaReference : IDisposable
{
    private int _reference;

    internal LuaReference(LuaState state, int reference)
    {
        State = state;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference > 0) State.ReleaseLater(_reference);
    }

    public LuaState State { get; }

    internal int Reference => _reference;

    public bool IsReleased => _reference <= 0 || State.IsDisposed;

    /// <summary>The identity of the Lua value (tables and functions do not move), for comparing two handles.</summary>
    public IntPtr Identity
    {
        get
        {
            if (IsReleased) return IntPtr.Zero;
            var L = State.L;
            LuaStack.GetAt(L, LuaApi.RegistryIndex, _reference);
            var p = LuaToClr.Identity(L, -1);
            LuaStack.Pop(L, 1);
            return p;
        }
    }

    public void Dispose()
    {
        if (_reference <= 0) return;
        State.Unref(_reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
