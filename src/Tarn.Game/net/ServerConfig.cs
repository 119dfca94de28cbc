namespace TarnCore;

/// <summary>The packaged server configuration "gameconfig.json"; members missing from the file keep these defaults.</summary>
public sealed class ServerConfig
{
    /// <summary>Account server on this machine, so a build without configuration never talks to a stranger.</summary>
    public string gameUrl = "http://127.0.0.1:8080/";
    public string source = "0";
    public string gameKey = "208_306_4_2";
    /// <summary>The game server as "host:port"; empty: the game plays offline.</summary>
    public string gameServer = "";
    /// <summary>A developer setting: scripts get the whole socket library, reaching loopback and <see cref="scriptNetworkHosts"/>.</summary>
    public bool scriptNetwork;
    /// <summary>Hosts besides loopback that scripts may reach when <see cref="scriptNetwork"/> is on.</summary>
    public string[] scriptNetworkHosts = [];
}
