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

    public void Dispose()
    {
        if (_reference <= 0) return;
        State.Unref(_reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
