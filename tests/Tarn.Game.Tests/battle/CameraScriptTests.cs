/*
 * Runs Lua chunks against the game's camera and vibration classes and checks the effect from C#.
 * The fixture sets up the script host before a chunk runs, because Run reaches the interpreter
 * through the static InstanceManager.
 */
using Tarn.Engine;
using Tarn.Game.Tests.Scripting;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class CameraScriptTests : IDisposable
{
    private readonly ScriptHostFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static object[] Run(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    [Fact]
    public void Scripts_switch_the_environment_cameras_that_were_active_and_set_the_ambient_light()
    {
        var env = new GameObject("Environment");
        var sky = new GameObject("SkyCamera");
        sky.AddComponent<Camera>();
        sky.Transform.SetParent(env.Transform);
        var spare = new GameObject("SpareCamera");
        spare.AddComponent<Camera>();
        spare.Transform.SetParent(env.Transform);
        // Must be switched off before the controller is added, since the controller takes only the
        // cameras active at that moment.
        spare.SetActive(false);
        env.AddComponent<EnvironmentCameraController>();

        Run("""
            local c = GameObject.Find('Environment'):GetComponent(typeof(EnvironmentCameraController))
            c:SetCameraVisible(false)
            c:SetAmbientLight(0.25, 0.5, 0.75)
            """);
        Assert.False(sky.ActiveSelf);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), RenderSettings.AmbientLight);

        Run("GameObject.Find('Environment'):GetComponent(typeof(EnvironmentCameraController)):SetCameraVisible(true)");
        Assert.True(sky.ActiveSelf);
        // Inactive when the controller was made, so not one of its cameras.
        Assert.False(spare.ActiveSelf);
    }

    [Fact]
    public void Scripts_switch_vibration_and_vibrate_under_the_game_module()
    {
        // Installs the game's parts in the world first; the vibrator would count no call without
        // them.
        new GameComposition().Attach(_fixture.Host.World);

        var results = Run("""
            local v = TarnGame.VibratetUtil
            v.Vibratet()
            v.SetVibrateOff(0)
            v.Vibratet()
            return v.GetVibrateOff(), v.New() ~= nil, TarnCore.VibratetUtil == nil
            """);

        // The Lua integer comes back as a long, hence 0L. The last value shows that the class is
        // not visible under TarnCore.
        Assert.Equal(new object[] { 0L, true, true }, results);
        // Two calls were made, but the second came after the switch was set to 0.
        Assert.Equal(1, _fixture.Host.World.Vibrator.CallCount);
    }
}
