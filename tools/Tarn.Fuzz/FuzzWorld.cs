using Tarn.Engine;
using TarnCore;

namespace Tarn.Fuzz;

/// <summary>The one engine world the targets run in, made on first use; a fuzzing process runs one input after another in it.</summary>
internal static class FuzzWorld
{
    private static readonly Lazy<EngineHost> s_host = new(() =>
    {
        var host = new EngineHost(new EngineOptions { PersistentDataPath = Directory.CreateTempSubdirectory("tarn-fuzz-").FullName });
        // Millions of inputs each log their warning: kept, the lines would fill the memory.
        host.World.Log.Enabled = false;
        return host;
    });

    private static string s_temp;

    public static EngineHost Host => s_host.Value;

    public static ObjectTreeReader Reader => new();

    public static Scene Scene => Host.World.ActiveScene;

    /// <summary>Writes an input to this process's one scratch file and returns its path.</summary>
    public static string TempFile(byte[] data)
    {
        _ = Host;
        s_temp ??= Path.Combine(Path.GetTempPath(), "tarn-fuzz-" + Environment.ProcessId + ".bin");
        File.WriteAllBytes(s_temp, data);
        return s_temp;
    }

    /// <summary>A fresh socket client (there is one per world), ended when disposed.</summary>
    public static ClientLease NewClient()
    {
        _ = Host;
        return new ClientLease(new MinaClient());
    }

    /// <summary>Removes what a scene target left in the world.</summary>
    public static void Clear(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots) EngineObject.DestroyImmediate(root);
    }

    public sealed class ClientLease(MinaClient client) : IDisposable
    {
        public MinaClient Client { get; } = client;

        public void Dispose() => Client.destroy();
    }
}
