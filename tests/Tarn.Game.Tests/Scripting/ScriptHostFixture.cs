using Tarn.Engine;

namespace Tarn.Game.Tests.Scripting;

/// <summary>A world whose shipped package holds the given scripts under "pkg/Lua/".</summary>
public sealed class ScriptHostFixture : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-scripts-").FullName;

    public ScriptHostFixture(params (string name, string source)[] scripts)
    {
        foreach (var (name, source) in scripts)
        {
            var path = Path.Combine(_root, "pkg", "Lua", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, source);
        }
        Host = new EngineHost(new EngineOptions
        {
            StreamingAssetsPath = _root,
            PersistentDataPath = Path.Combine(_root, "data"),
        });
        // Start-up builds the search paths before the script host, which reads "Lua/…" through them.
        TarnCore.ResourceLoad.InitResourceLoad();
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_root, true);
    }
}
