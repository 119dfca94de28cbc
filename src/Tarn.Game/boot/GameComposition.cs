using Tarn.Engine;
using TarnGame;

namespace TarnCore;

/// <summary>
/// One run of the game as a host starts it: the content and data folders, the update and game-server options,
/// the devices, and the desktop's stand-ins for the phone's platform (the services library's folder, the
/// vibration helper's Java class). The game, the headless host, tests, benchmarks and examples all build it so.
/// </summary>
public sealed class GameComposition
{
    /// <summary>The world's options: the content folder (null: StreamingAssets beside the executable), the data folder (null: the per-user one).</summary>
    public EngineOptions Engine { get; init; } = new();

    /// <summary>Update mode on or off over the shipped setting; null keeps it.</summary>
    public bool? UpdateMode { get; init; }

    public string UpdateUrl { get; init; }

    /// <summary>The game server's HOST:PORT over the shipped setting, or null.</summary>
    public string GameServer { get; init; }

    /// <summary>The developer setting that gives scripts the socket library's sockets, and the hosts they may reach.</summary>
    public bool ScriptNetwork { get; init; }

    public IReadOnlyList<string> ScriptNetworkHosts { get; init; } = [];

    public IRenderBackend Rendering { get; init; }

    public IAudioBackend Audio { get; init; }

    public IInputProvider Input { get; init; }

    /// <summary>A world for this run with everything in place; the game is started on it with <see cref="GameBoot.Start"/>.</summary>
    public EngineWorld CreateWorld()
    {
        PrepareProcess();
        var world = new EngineWorld(Engine);
        Attach(world);
        return world;
    }

    /// <summary>The same on the test host (its virtual clock and scripted input).</summary>
    public EngineHost CreateHost()
    {
        PrepareProcess();
        var host = new EngineHost(Engine);
        Attach(host.World);
        return host;
    }

    /// <summary>What the services library reads from the process before any world exists; it has no per-world setting.</summary>
    private void PrepareProcess()
    {
        // The services library keeps its files beside the game's data, and reads where from its environment.
        if (Engine.PersistentDataPath != null) NativeEnvironment.Set("QELCORE_DATA_DIR", Path.Combine(Engine.PersistentDataPath, "qelcore"));
    }

    /// <summary>The devices, the options and the stand-ins, for a world a test made with engine options of its own.</summary>
    public void Attach(EngineWorld world)
    {
        world.UseDevices(Rendering, Audio, Input);
        var options = CommandLineOptions.Of(world);
        options.UpdateMode = UpdateMode;
        options.UpdateUrl = UpdateUrl;
        options.GameServer = GameServer;
        options.ScriptNetwork = ScriptNetwork;
        options.ScriptNetworkHosts = ScriptNetworkHosts;
        // The game's vibration helper; on a desktop the world's stand-in motor answers it.
        JavaBridge.Register(VibratorJavaClass.Define(VibratetUtil.JavaClassName, world.Vibrator));
    }
}
