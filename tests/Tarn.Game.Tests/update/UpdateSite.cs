using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.Game.Tests.net;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>
/// Two builds of a content folder by the real builder: the shipped one as the game's StreamingAssets, the
/// next one published and served from its publish folder by an HTTP server on 127.0.0.1, and a host on the
/// shipped build with updates switched on and the server configured as "updateUrl". Both builds use a signing
/// key made in the site's own temporary folder, never the user's.
/// </summary>
public sealed class UpdateSite : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarn-update-" + Guid.NewGuid().ToString("N"));

    public string Shipped => Path.Combine(_root, "shipped");

    public string Next => Path.Combine(_root, "next");

    public string StreamingAssets => Path.Combine(_root, "StreamingAssets");

    public string PublishDir => Path.Combine(_root, "publish");

    public string DataDir => Path.Combine(_root, "data");

    public string UpdateDir => Path.Combine(DataDir, GameConst.GameName, "update");

    public string KeyFile => Path.Combine(_root, "keys", SigningKey.DefaultFileName);

    /// <summary>The key both builds carry and the publish is signed with.</summary>
    public SigningKey Key { get; private set; }

    /// <summary>False builds the shipped game without the public key, as a build made before any key existed.</summary>
    public bool ShipsKey { get; set; } = true;

    public LoopbackHttpServer Server { get; private set; }

    /// <summary>The published folder's URL, ending in "/".</summary>
    public string BaseUrl => Server.BaseUrl + "/";

    public EngineHost Host { get; private set; }

    /// <summary>Answers a request before the file server does; returns false to let it serve the file.</summary>
    public Func<HttpContext, string, Task<bool>> Fault { get; set; } = (_, _) => Task.FromResult(false);

    /// <summary>A source file of both builds.</summary>
    public UpdateSite Both(string relativePath, string text) => ShipOnly(relativePath, text).NextOnly(relativePath, text);

    public UpdateSite ShipOnly(string relativePath, string text) => Write(Shipped, relativePath, text);

    public UpdateSite NextOnly(string relativePath, string text) => Write(Next, relativePath, text);

    /// <summary>
    /// Builds both, publishes the next one, starts a host on the shipped build and the server. The host is made before
    /// the method awaits anything, so that its world is the caller's too.
    /// </summary>
    public Task StartAsync()
    {
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Next);
        Key = SigningKey.LoadOrCreate(KeyFile);
        new ContentBuild(Shipped, StreamingAssets, signingKey: ShipsKey ? Key : null).Run(force: true);
        Republish();
        // One virtual millisecond per frame keeps the request watchdog near the real time the server takes.
        Host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = DataDir, StreamingAssetsPath = StreamingAssets }) { FrameDelta = 0.001 };
        ResourceLoad.InitResourceLoad();
        GameConst.UpdateMode = true;
        return StartServerAsync();
    }

    private async Task StartServerAsync()
    {
        Server = await LoopbackHttpServer.StartAsync();
        Server.Handler = Serve;
        InstanceManager.Url.ParseServerJson(new JsonObject { ["updateUrl"] = BaseUrl });
    }

    /// <summary>Builds the next folder as it stands now and publishes it over the publish folder, with a higher publish number.</summary>
    public long Republish()
    {
        var next = new ContentBuild(Next, Path.Combine(_root, "next-build"), signingKey: Key);
        next.Run(force: true);
        return next.Publish(PublishDir);
    }

    public byte[] Published(string name) => File.ReadAllBytes(Path.Combine(PublishDir, name));

    /// <summary>Replaces a published record by <paramref name="text"/> and signs it as a publisher would (the index also rebinds the record).</summary>
    public void PublishSigned(string name, string text)
    {
        var path = Path.Combine(PublishDir, name);
        File.WriteAllText(path, text);
        if (name == PathConst.ASSET_INFO_FILE_NAME) Seal();
        else File.WriteAllText(UpdateSignature.SignatureName(path), Key.Sign(File.ReadAllBytes(path)));
    }

    /// <summary>Numbers, binds and signs the published records again, after an edit.</summary>
    public void Seal() => PublishSigner.Seal(PublishDir, Key, PublishSigner.PublishedNumber(PublishDir));

    /// <summary>Every file below the update directory with its bytes, to show that a refused update wrote nothing.</summary>
    public SortedDictionary<string, string> UpdateDirContents()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(UpdateDir)) return files;
        foreach (var file in Directory.EnumerateFiles(UpdateDir, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(UpdateDir, file)] = Convert.ToHexString(File.ReadAllBytes(file));
        return files;
    }

    /// <summary>Edits the published bundle index (the builder writes level 0 everywhere).</summary>
    public void EditPublishedIndex(Action<JsonObject> edit) => EditPublished(PathConst.ASSET_INFO_FILE_NAME, edit);

    public void EditPublished(string name, Action<JsonObject> edit)
    {
        var path = Path.Combine(PublishDir, name);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
        Seal();
    }

    /// <summary>The published entry of <paramref name="name"/> in any list.</summary>
    public static JsonObject Entry(JsonObject index, string name)
    {
        foreach (var (_, list) in index)
            foreach (var entry in list!.AsArray())
                if ((string)entry!["bundleName"] == name) return entry.AsObject();
        throw new KeyNotFoundException(name);
    }

    /// <summary>Runs one check to its handler call.</summary>
    public (ResDownloader.UpdateMode mode, string error) Check(ResDownloader down)
    {
        (ResDownloader.UpdateMode, string)? result = null;
        down.SetCheckHandler((mode, error) => result = (mode, error));
        down.Clear();
        down.CheckUpdateMode();
        Pump(() => result.HasValue);
        return result!.Value;
    }

    /// <summary>Checks, expecting a resource update, and downloads everything listed.</summary>
    public ResDownloader CheckAndDownload() => CheckAndDownload(DownloadLimits.Default);

    /// <summary>As <see cref="CheckAndDownload()"/>, with the workers' time-outs given.</summary>
    internal ResDownloader CheckAndDownload(DownloadLimits limits)
    {
        var down = new ResDownloader { Limits = limits };
        Assert.Equal((ResDownloader.UpdateMode.UpdateRes, null), Check(down));
        down.StartUpdateRes();
        Pump(down.IsDownloadComplete);
        return down;
    }

    /// <summary>Steps frames while the real network works, until the condition holds.</summary>
    public void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the update did not finish");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    private async Task Serve(HttpContext ctx)
    {
        if (await Fault(ctx, Uri.UnescapeDataString(ctx.Request.Path.Value!.TrimStart('/')))) return;
        await StaticFiles.Serve(PublishDir, ctx);
    }

    private UpdateSite Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        Key?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
