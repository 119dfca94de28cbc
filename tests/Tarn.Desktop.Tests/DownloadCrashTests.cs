using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tarn.ContentBuilder;

namespace Tarn.Desktop.Tests;

/// <summary>
/// The durability of a hot update: the real game downloads a publish of many files from a server on 127.0.0.1
/// and is killed (SIGKILL) at random moments; after every kill, each entry of the local index in the update
/// folder names a file that is on disk with the entry's hash, in the update folder or in the package. The
/// download resumes across the kills and finally completes.
/// </summary>
public sealed class DownloadCrashTests : IDisposable
{
    private const int ExtraFiles = 60;
    private const int Kills = 10;

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-crash-").FullName;
    private readonly HttpListener _server = new();

    public void Dispose()
    {
        _server.Close();
        Directory.Delete(_root, true);
    }

    private string Content => Path.Combine(_root, "StreamingAssets");

    private string Publish => Path.Combine(_root, "publish");

    private string Data => Path.Combine(_root, "data");

    [Fact]
    public void A_download_killed_at_random_points_never_leaves_an_index_that_claims_a_file_the_disk_does_not_hold()
    {
        var repoContent = Path.Combine(GameProcess.RepositoryRoot(), "content");
        using var key = SigningKey.LoadOrCreate(Path.Combine(_root, "keys", SigningKey.DefaultFileName));
        new ContentBuild(repoContent, Content, signingKey: key).Run(force: true);
        var next = Path.Combine(_root, "next");
        CopyTree(repoContent, next);
        var random = new Random(19);
        for (var i = 0; i < ExtraFiles; i++)
        {
            var pad = new char[65536];
            for (var c = 0; c < pad.Length; c++) pad[c] = (char)('a' + random.Next(26));
            Directory.CreateDirectory(Path.Combine(next, "config", "Crash"));
            File.WriteAllText(Path.Combine(next, "config", "Crash", $"f{i:D2}.json"), new JsonObject { ["pad"] = new string(pad) }.ToJsonString());
        }
        var nextBuild = new ContentBuild(next, Path.Combine(_root, "next-build"), signingKey: key);
        nextBuild.Run(force: true);
        nextBuild.Publish(Publish);
        var baseUrl = Serve();
        var published = PublishedHashes();

        // One whole run on a folder of its own: how long the download and launch take here.
        var clock = Stopwatch.StartNew();
        using (var whole = Start(baseUrl, Path.Combine(_root, "whole"))) whole.WaitForLine("LaunchOk", TimeSpan.FromSeconds(60));
        var wholeMs = clock.Elapsed.TotalMilliseconds;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Leaving the block kills the game outright (SIGKILL), wherever it is.
            using (Start(baseUrl, Data)) Thread.Sleep(random.Next(50, (int)wholeMs));
            CheckIndexAgainstDisk(kill);
        }
        using (var last = Start(baseUrl, Data)) last.WaitForLine("LaunchOk", TimeSpan.FromSeconds(60));
        CheckIndexAgainstDisk(Kills);
        var index = ReadIndex();
        foreach (var (name, hash) in published)
            if (name.StartsWith("Config/Crash/", StringComparison.Ordinal)) Assert.Equal(hash, index[name]);
    }

    // Paced on the real clock: the request time-outs count game time, which unpaced frames would race through.
    private RunningGame Start(string baseUrl, string data) =>
        GameProcess.Start(["--headless", "--log", "--content", Content, "--data-dir", data, "--update-mode", "on", "--update-url", baseUrl]);

    /// <summary>Every entry of the local index names a file on disk (the update folder first, then the package) with its hash.</summary>
    private void CheckIndexAgainstDisk(int kill)
    {
        var update = UpdateDir();
        if (update == null || !File.Exists(Path.Combine(update, "assetinfo.json"))) return;
        foreach (var (name, hash) in ReadIndex())
        {
            var path = Path.Combine(update, name);
            if (!File.Exists(path)) path = Path.Combine(Content, "pkg", name);
            Assert.True(File.Exists(path), $"after kill {kill}: the index lists {name}, which is on no disk");
            Assert.True(hash == Hash(path), $"after kill {kill}: the index lists {name} with hash {hash}, the disk holds {Hash(path)}");
        }
    }

    private Dictionary<string, string> ReadIndex()
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var index = JsonNode.Parse(File.ReadAllBytes(Path.Combine(UpdateDir()!, "assetinfo.json")))!.AsObject();
        foreach (var (_, list) in index)
            foreach (var entry in list!.AsArray())
                entries[(string)entry!["bundleName"]!] = (string)entry["hash"]!;
        return entries;
    }

    private Dictionary<string, string> PublishedHashes()
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, list) in JsonNode.Parse(File.ReadAllBytes(Path.Combine(Publish, "assetinfo.json")))!.AsObject())
            foreach (var entry in list!.AsArray())
                entries[(string)entry!["bundleName"]!] = (string)entry["hash"]!;
        return entries;
    }

    /// <summary>The update folder below the data folder (the game's own name sits between them), or null before the first start.</summary>
    private string UpdateDir() =>
        Directory.Exists(Data) ? Directory.EnumerateDirectories(Data, "update", SearchOption.AllDirectories).FirstOrDefault() : null;

    private static string Hash(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>Serves the publish folder on 127.0.0.1; returns its URL, ending in "/".</summary>
    private string Serve()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var url = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(url);
        _server.Start();
        new Thread(() =>
        {
            while (_server.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = _server.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                ThreadPool.QueueUserWorkItem(_ => Answer(ctx));
            }
        })
        { IsBackground = true }.Start();
        return url;
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            var path = Path.GetFullPath(Path.Combine(Publish, Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath.TrimStart('/'))));
            if (!path.StartsWith(Publish + "/", StringComparison.Ordinal) || !File.Exists(path))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            var bytes = File.ReadAllBytes(path);
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
        }
        catch (Exception e) when (e is HttpListenerException or IOException)
        {
            // The game was killed mid-transfer.
        }
        finally
        {
            try
            {
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
