using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// What the run's host says over the packaged settings (the executable's command line, a test's composition):
/// part of the world's game state, so every world has its own and a world that ends takes them along.
/// </summary>
public sealed class CommandLineOptions
{
    /// <summary>Update mode on or off over gameconfig.json's "updateMode"; null keeps the file's.</summary>
    public bool? UpdateMode { get; set; }

    /// <summary>The first update server over the file's "updateUrl"; null or empty keeps the file's.</summary>
    public string UpdateUrl { get; set; }

    /// <summary>The game server's "host:port" over the file's "gameServer"; null keeps the file's.</summary>
    public string GameServer { get; set; }

    /// <summary>A developer setting: scripts get the whole socket library (loopback and <see cref="ScriptNetworkHosts"/>).</summary>
    public bool ScriptNetwork { get; set; }

    /// <summary>Hosts besides loopback scripts may reach; listing one turns <see cref="ScriptNetwork"/> on.</summary>
    public IReadOnlyList<string> ScriptNetworkHosts { get; set; } = [];

    /// <summary>The running world's options.</summary>
    public static CommandLineOptions Current => GameContext.Current.Get(() => new CommandLineOptions());

    /// <summary>The options of <paramref name="world"/>, before it starts.</summary>
    public static CommandLineOptions Of(EngineWorld world) => GameContext.Start(world).Get(() => new CommandLineOptions());
}
