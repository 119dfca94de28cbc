using System.Numerics;
using Tarn.Engine;
using Tarn.Scripting;

namespace TarnGame;

/// <summary>The battle scene's root: builds the player's side, spawns the stages' targets and reports to the scripts.</summary>
public partial class BattleManagerBehaviour : Behaviour
{
    /// <summary>A stage is running: bullets count, success and failure are watched.</summary>
    internal bool _bStartBattle;
    /// <summary>Touches, aiming and the per-frame script event are processed.</summary>
    internal bool _bCanAim;
    internal AimManager _aimMgr;
    internal BulletCameraBehaviour _bulletCamera;
    /// <summary>The current weapon model, or null.</summary>
    internal Transform _weaponTrans;
    internal Camera _mainCamera;
    /// <summary>"FixedPoint": the rig that moves from stage to stage and holds camera, character, weapon and targets.</summary>
    internal Transform _fixedTrans;
    internal BattlePassLevelBehaviour _passLevelBehaviour;
    internal BattleRoleBehaviour _roleBehaviour;
    /// <summary>The scripts' event function, or null: then every event is dropped.</summary>
    internal LuaFunction _battleEventCall;
    /// <summary>The current stage origin in the local space of "FixedPoint".</summary>
    internal Vector3 _fixedOffset;
    /// <summary>Spawned objects by their engine layer.</summary>
    internal readonly Dictionary<BattleLayer, List<Transform>> _allTargetDic = new();
    /// <summary>Spawned objects of the current stage marked as targets and not yet destroyed.</summary>
    internal readonly List<Transform> _destroyTargetList = new();
    /// <summary>The scripts' target list of each registered stage.</summary>
    internal readonly Dictionary<int, List<TargetItem>> _waveTargetDic = new();
    internal int _curLevel;
}
