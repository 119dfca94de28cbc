/*
 * Checks that GameBoot.Start refuses a damaged scene list and that LuaBinder can bind several Lua
 * states in parallel. The first test writes the bad text below a temporary root that is also the
 * host's streaming assets path, so Start finds it there and reports through its return value and
 * error text. xUnit makes a new instance for each case, so no case sees another's root.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.boot;

public sealed class GameBootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-boot-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("\u0001\u0002 not json")]
    [InlineData("[\"Main\",")]
    [InlineData("{\"scenes\": 1}")]
    [InlineData("[\"Main\", \"Main\"]")]
    public void A_damaged_scene_list_stops_the_start_with_one_reason(string listText)
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_root, GameBoot.ScenesFolder)).FullName;
        File.WriteAllText(Path.Combine(scenes, GameBoot.SceneListFile), listText);
        using var host = new EngineHost(new EngineOptions { StreamingAssetsPath = _root, PersistentDataPath = Path.Combine(_root, "data") });

        Assert.False(GameBoot.Start(host.World, out var error));
        Assert.StartsWith($"The scene list {Path.Combine(scenes, GameBoot.SceneListFile)} is damaged (", error);
    }

    [Fact]
    public void Binding_the_game_classes_on_two_threads_at_once_gives_two_states_that_both_work()
    {
        // A state may be made and bound on any thread; the generated bindings are shared by all of them.
        var states = new Tarn.Scripting.LuaState[4];
        Parallel.For(0, states.Length, i =>
        {
            states[i] = new Tarn.Scripting.LuaState();
            LuaBinder.Bind(states[i]);
        });
        try
        {
            // "LevelManager" has 12 letters, so the script proves both that the bound property is
            // readable and that it arrives as a real Lua string.
            foreach (var state in states)
                Assert.Equal("LevelManager 12", state.DoString("return InstanceManager.LevelName .. ' ' .. #InstanceManager.LevelName")?[0]);
        }
        finally
        {
            foreach (var state in states) state.Dispose();
        }
    }
}
