using Tarn.Engine;
using TarnCore;

namespace Tarn.Fuzz;

/// <summary>
/// The engine world the targets run in, made on first use in each flow of work: a fuzzing process runs one input
/// after another in one world, and tests that replay inputs side by side each get their own.
/// </summary>
internal static class FuzzWorld
{
    private static readonly AsyncLocal<EngineHost> s_host = new();

    public static EngineHost Host => s_host.Value ??= Create();

    private static EngineHost Create()
    {
        var host = new EngineHost(new EngineOptions { PersistentDataPath = Directory.CreateTempSubdirectory("tarn-fuzz-").FullName });
        // Millions of inputs each log their warning: kept, the lines would fill the memory.
        host.World.Log.Enabled = false;
        return host;
    }

    public static ObjectTreeReader Reader => new();

    public static Scene Scene => Host.World.ActiveScene;

    /// <summary>Writes an input to the world's one scratch file, in its data folder, and returns its path.</summary>
    public static string TempFile(byte[] data)
    {
        var path = Path.Combine(Host.World.Options.PersistentDataPath, "input.bin");
        File.WriteAllBytes(path, data);
        return path;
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
