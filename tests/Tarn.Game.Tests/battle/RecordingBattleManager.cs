using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>The battle manager with its bullet launches written down: the test then ends each bullet itself.</summary>
public sealed class RecordingBattleManager : BattleManagerBehaviour
{
    public readonly List<(BulletFlyBehaviour Bullet, Vector3 Dir, int AimLv)> Fired = new();

    internal override void FireBullet(BulletFlyBehaviour bullet, Vector3 dir, int aimLv) => Fired.Add((bullet, dir, aimLv));
}
