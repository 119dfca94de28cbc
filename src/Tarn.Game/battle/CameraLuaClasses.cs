/*
 * Lists what scripts can reach of two classes, one inside the game's script module and the other
 * as a global.
 */
using Tarn.Scripting;
using TarnCore;

namespace TarnGame;

/// <summary>Vibration and the scene's environment cameras as scripts see them.</summary>
public static class CameraLuaClasses
{
    /// <summary>
    /// nameof ties these names to the C# methods: renaming one changes its entry here.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<VibratetUtil>(GameLuaClasses.Module,
            "New", nameof(VibratetUtil.Vibratet), nameof(VibratetUtil.SetVibrateOff), nameof(VibratetUtil.GetVibrateOff)),
        LuaClass.Global<EnvironmentCameraController>(
            nameof(EnvironmentCameraController.SetCameraVisible), nameof(EnvironmentCameraController.SetAmbientLight)),
    };
}
