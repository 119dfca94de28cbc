namespace TarnGame;

/// <summary>The equipped weapon, filled by the scripts.</summary>
[Serializable]
public class BattleWeaponItem
{
    /// <summary>Set when the weapon was (re)assigned: the next stage start rebuilds the model.</summary>
    public bool isNewer;
    public float damage;
    public string weaponPath;
    public string trailPath;
    public string shootPath;
    public float speedRatio;
    public string bulletPath;
    public string audioPath;
    public string atkEffect;
    /// <summary>Multiplier of the random damage roll; 0 or less disables the roll.</summary>
    public float critVal;
    /// <summary>Lower bound (inclusive) of the roll, in ten-thousandths.</summary>
    public int minCritPer;
    /// <summary>Upper bound (exclusive) of the roll, in ten-thousandths.</summary>
    public int maxCritPer;
}
