using TarnCore;

namespace TarnGame;

/// <summary>The battle's data store shared by scripts and battle code; one instance for the running game.</summary>
public class BattleDataManager
{
    private static readonly Func<BattleDataManager> s_make = static () => new BattleDataManager();

    public int _battleId = 1;
    public int _bulletCount = 5;
    public int _headShotCount;
    public BattleWeaponItem _weaponItem;
    public bool _isInGuide;

    /// <summary>The running world's store, made on first use.</summary>
    public static BattleDataManager GetInstance() => GameContext.Current.Get(s_make);

    public void SetBattleId(int battleId) => _battleId = battleId;
    public int GetBattleId() => _battleId;
    public void SetBulletCount(int count) => _bulletCount = count;
    public int GetBulletCount() => _bulletCount;
    public void SetHeadShotCount(int count) => _headShotCount = count;
    public int GetHeadShotCount() => _headShotCount;
    public void SetIsInGuide(bool isInGuide) => _isInGuide = isInGuide;
    public bool GetIsInGuide() => _isInGuide;

    /// <summary>Stores the weapon and marks it new, so the next stage start rebuilds its model.</summary>
    public void SetWeaponData(BattleWeaponItem weaponItem)
    {
        _weaponItem = weaponItem;
        if (weaponItem != null) weaponItem.isNewer = true;
    }

    public BattleWeaponItem GetWeaponItem() => _weaponItem;

    /// <summary>Spends one bullet; true while bullets remain afterwards.</summary>
    public bool SubOneBullet()
    {
        _bulletCount--;
        return _bulletCount > 0;
    }
}
