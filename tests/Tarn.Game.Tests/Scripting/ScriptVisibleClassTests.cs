/*
 * Checks the engine and game classes as Lua sees them: names, static members, scene objects, time,
 * screen and value types. Each test creates a ScriptHostFixture, runs a chunk through the shared
 * InstanceManager.Lua, and compares the returned values, or the state left in the C# world, with
 * what is expected. Values cross the border as Lua numbers, so integers come back as long and
 * fractions as double, whatever their C# type was.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

public class ScriptVisibleClassTests
{
    private static object[] Run(string chunk) => InstanceManager.Lua.Lua.DoString(chunk);

    /// <summary>
    /// Expected integers need the L suffix: the comparison is between boxed objects, and a boxed
    /// int 3 does not equal the long 3 that Lua returns.
    /// </summary>
    [Theory]
    [InlineData("return InstanceManager.LuaName", "LuaManager")]
    [InlineData("return InstanceManager.RunloopName", "RunloopManager")]
    [InlineData("return InstanceManager.Instance:ContainManager('LuaManager')", true)]
    [InlineData("return InstanceManager.Instance:ContainManager('Runloop')", false)]
    [InlineData("return InstanceManager.Lua == InstanceManager.Lua", true)]
    [InlineData("return InstanceManager.Loom.GameObject.Name", "GameManager")]
    [InlineData("return InstanceManager.Instance.AddManager == nil and InstanceManager.Instance.GetManager == nil", true)]
    [InlineData("return type(TarnCore.BaseManager)", "table")]
    [InlineData("return tostring(InstanceManager.Lua)", "GameManager (LuaManager)")]
    [InlineData("return TarnGame.SceneName.Battle:ToInt()", 3L)]
    [InlineData("return type(TarnGame.SoundUtil.SetBGMOff)", "function")]
    [InlineData("return TarnCore.SceneName == nil and TarnCore.SoundUtil == nil", true)]
    public void InstanceManager_and_BaseManager_show_their_script_visible_members(string chunk, object expected)
    {
        using var f = new ScriptHostFixture();
        Assert.Equal(expected, Run(chunk)[0]);
    }

    [Fact]
    public void LogUtil_writes_to_the_engine_log()
    {
        using var f = new ScriptHostFixture();
        Run("TarnCore.LogUtil.Log('from script'); TarnCore.LogUtil.LogWarning('careful'); TarnCore.LogUtil.LogError('bad')");
        // Only the last three lines are read, so whatever start-up logged before them does not
        // matter.
        var lines = f.Host.Log.Lines.TakeLast(3).ToArray();
        Assert.Equal((LogLevel.Information, "from script"), lines[0]);
        Assert.Equal((LogLevel.Warning, "careful"), lines[1]);
        Assert.Equal((LogLevel.Error, "bad"), lines[2]);
    }

    [Fact]
    public void Scripts_find_move_and_parent_scene_objects()
    {
        using var f = new ScriptHostFixture();
        var root = new GameObject("Root");
        var child = new GameObject("Arm");
        child.Transform.SetParent(root.Transform, false);
        // The arm gets its local position before the root moves and turns, so its world position
        // must be worked out from the parent's later pose.
        var results = Run(@"
            local root = GameObject.Find('Root')
            local arm = root.Transform:Find('Arm')
            arm.LocalPosition = Vector3(1, 2, 3)
            root.Transform.Position = Vector3(10, 0, 0)
            root.Transform.Rotation = Quaternion.Euler(0, 90, 0)
            arm.GameObject.Layer = 8
            local made = GameObject.New('Made')
            made.Transform:SetParent(arm, false)
            made:SetActive(false)
            return arm.Position, arm.Parent == root.Transform, arm.GameObject.Layer, made.ActiveInHierarchy,
                   arm:Find('Made').GameObject == made, root.Transform.ChildCount, root.Transform.Forward");
        // A 90° yaw takes the local (1, 2, 3) to (3, 2, -1), and the root's (10, 0, 0) makes that
        // (13, 2, -1).
        Assert.True(Vector3.Distance(new Vector3(13, 2, -1), (Vector3)results[0]) < 1e-4f, results[0].ToString());
        // ChildCount is 1 because Made hangs under the arm and only direct children count.
        Assert.Equal(new object[] { true, 8L, false, true, 1L }, results[1..6]);
        Assert.True(Vector3.Distance(Vector3.UnitX, (Vector3)results[6]) < 1e-4f);
        // Read from the C# object, the layer set by the script is a plain int again.
        Assert.Equal(8, child.Layer);
    }

    [Fact]
    public void Scripts_read_time_screen_and_platform_and_can_quit()
    {
        using var f = new ScriptHostFixture();
        f.Host.RunFrames(3);
        var results = Run("Time.TimeScale = 0.5; return Time.FrameCount, Time.TimeScale, Screen.Width, Screen.Height, Application.Platform == RuntimePlatform.LinuxPlayer, KeyCode.Escape:ToInt()");
        Assert.Equal(new object[] { 3L, 0.5, 1080L, 1920L, true, 27L }, results);
        // Quit only records a request that the test can read; the test process runs on.
        Run("Application.Quit()");
        Assert.True(f.Host.World.App.QuitRequested);
    }

    [Fact]
    public void Scripts_get_components_by_class_and_colours_as_values()
    {
        using var f = new ScriptHostFixture();
        var results = Run("local t = InstanceManager.Loom.GameObject:GetComponent(typeof(Transform)); return t == InstanceManager.Loom.Transform, Color(1, 0.5, 0) * 2");
        Assert.Equal(true, results[0]);
        // The three-argument Color has alpha 1, and the product scales alpha too without clamping:
        // (1, 0.5, 0, 1) * 2 gives (2, 1, 0, 2).
        Assert.Equal(new Color(2, 1, 0, 2), results[1]);
    }
}
