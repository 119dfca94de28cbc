/*
 * Checks what GameComposition.CreateHost puts into the world it makes: the devices, the services'
 * data folder and the update and server options. Each test creates a host over a temporary folder,
 * without starting the game, and asserts while that host is alive, because the sound backend, the
 * environment variable and the current options are read through statics.
 */
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

public sealed class GameCompositionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-composition-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its `using` hosts are already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void The_composition_gives_the_world_its_devices_the_services_folder_and_the_vibration_stand_in()
    {
        var rendering = new HeadlessRenderBackend();
        var audio = new HeadlessAudioBackend();
        var input = new ScriptedInput();
        var data = Path.Combine(_root, "data");

        using var host = new GameComposition
        {
            Engine = new EngineOptions { PersistentDataPath = data, StreamingAssetsPath = _root },
            Rendering = rendering,
            Audio = audio,
            Input = input,
        }.CreateHost();

        Assert.Same(rendering, host.World.Rendering.Backend);
        Assert.Same(audio, AudioSettings.Backend);
        Assert.Same(input, host.World.Input.Provider);
        Assert.Equal(Path.Combine(data, "qelcore"), Environment.GetEnvironmentVariable("QELCORE_DATA_DIR"));
        // Despite the method's name, 1 leaves vibration on: the next call must reach the world's
        // vibrator, and exactly once.
        VibratetUtil.SetVibrateOff(1);
        VibratetUtil.Vibratet();
        Assert.Equal(1, host.World.Vibrator.CallCount);
    }

    [Fact]
    public void A_composition_without_devices_leaves_the_hosts_own_input_and_the_headless_sound()
    {
        using var host = new GameComposition { Engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = _root } }
            .CreateHost();

        Assert.Same(host.Input, host.World.Input.Provider);
        Assert.IsType<HeadlessAudioBackend>(AudioSettings.Backend);
        // Rendering has no fallback as sound does: left out, it stays null.
        Assert.Null(host.World.Rendering.Backend);
    }

    [Fact]
    public void The_update_and_game_server_options_belong_to_the_world_they_were_given_with()
    {
        var engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = _root };
        // The block disposes the first host before the second is created from the same engine
        // options, so only the composition's own options differ.
        using (var first = new GameComposition { Engine = engine, UpdateMode = true, UpdateUrl = "http://127.0.0.1:1/", GameServer = "127.0.0.1:2" }.CreateHost())
        {
            Assert.Equal((true, "http://127.0.0.1:1/", "127.0.0.1:2"),
                (CommandLineOptions.Current.UpdateMode, CommandLineOptions.Current.UpdateUrl, CommandLineOptions.Current.GameServer));
        }
        using var second = new GameComposition { Engine = engine }.CreateHost();
        // Null rather than false shows that UpdateMode was left unset, not turned off.
        Assert.Equal((null, null, null), (CommandLineOptions.Current.UpdateMode, CommandLineOptions.Current.UpdateUrl, CommandLineOptions.Current.GameServer));
    }
}
