using System.Diagnostics.CodeAnalysis;
using Tarn.Engine;

namespace Tarn.Scripting;

/// <summary>
/// The frame driver: calls the scripts' global Update(deltaTime, unscaledDeltaTime), LateUpdate() and
/// FixedUpdate(fixedDeltaTime) when they are defined, looked up afresh every time without allocating.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private LuaState? _state;
    private LuaGlobalKey _update, _lateUpdate, _fixedUpdate;

    public LuaState? State
    {
        get => _state;
        set
        {
            _state = value;
            if (value == null) return;
            _update = value.Key("Update");
            _lateUpdate = value.Key("LateUpdate");
            _fixedUpdate = value.Key("FixedUpdate");
        }
    }

    [MemberNotNullWhen(true, nameof(_state))]
    private bool Running => _state is { IsDisposed: false };

    protected override void Update()
    {
        if (!Running) return;
        _state.DrainReleased();
        _state.CallGlobalIfDefined(_update, 2, Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (Running) _state.CallGlobalIfDefined(_lateUpdate, 0, 0, 0);
    }

    protected override void FixedUpdate()
    {
        if (Running) _state.CallGlobalIfDefined(_fixedUpdate, 1, Time.FixedDeltaTime, 0);
    }
}
