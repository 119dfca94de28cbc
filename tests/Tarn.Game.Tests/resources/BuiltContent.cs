using Tarn.ContentBuilder;
using Tarn.Engine;

namespace Tarn.Game.Tests.resources;

/// <summary>A content folder built by the real content builder into a temporary StreamingAssets folder, and a host on it.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarn-built-" + Guid.NewGuid().ToString("N"));

    public BuiltContent() => Directory.CreateDirectory(Source);

    public string Source => Path.Combine(_root, "content");

    public string StreamingAssets => Path.Combine(_root, "StreamingAssets");

    public string DataDir => Path.Combine(_root, "data");

    public EngineHost Host { get; private set; }

    public BuiltContent File(string relativePath, string text)
    {
        var path = Path.Combine(Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Builds the content and starts a host whose streaming assets are the result.</summary>
    public EngineHost Boot()
    {
        new ContentBuild(Source, StreamingAssets).Run(force: true);
        Host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = DataDir, StreamingAssetsPath = StreamingAssets });
        return Host;
    }

    public void Dispose()
    {
        Host?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
