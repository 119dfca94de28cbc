using System.Numerics;

namespace TarnGame;

/// <summary>Tuning constants of the battle: world units, degrees, seconds.</summary>
public static class BattleConst
{
    /// <summary>Degrees of camera yaw per full screen width of aim offset.</summary>
    public static float CameraAngleX = 60f;
    /// <summary>Degrees of camera pitch per full screen height of aim offset.</summary>
    public static float CameraAngleY = 30f;
    /// <summary>Rate of the camera's follow of the aim point, multiplied by the step time.</summary>
    public static float CamareSmoothFactor = 0.5f;
    /// <summary>Camera relative to the player's character while looking at a stage.</summary>
    public static Vector3 CameraFrontOffset = new(0.21f, 4.47f, 0.6f);
    /// <summary>Camera relative to the player's character while walking between stages.</summary>
    public static Vector3 CameraBackOffset = new(0.21f, 4.47f, -7.5f);
    /// <summary>Weapon relative to the current stage origin.</summary>
    public static Vector3 WeaponOffset = new(0.3f, 1.539f, -14.006f);
    /// <summary>Camera relative to the current stage origin.</summary>
    public static Vector3 CameraOffset = new(-0.21f, 3.402f, -16.51f);
    /// <summary>Seconds per aim level while the finger is held.</summary>
    public static float AimPerStatusTime = 0.8f;
    /// <summary>Seconds of the camera's return after a shot.</summary>
    public static float AimResetTime = 0.28f;
    /// <summary>Field of view, degrees, when not aiming.</summary>
    public static float AimStartField = 60f;
    /// <summary>Field of view, degrees, at full zoom.</summary>
    public static float AimEndField = 40f;
    /// <summary>Base bullet speed factor.</summary>
    public static float BulletSpeedRatio = 14f;
}
