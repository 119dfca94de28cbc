using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Takes in, while the game runs, what a watching content build copies into the shipped folder: when the build's stamp
/// changes it reopens the changed bundles and UI packages, runs the changed scripts again, and has the current screen
/// rebuilt — by the scripts' "OnContentReload" (given the changed names) when they define it, else by loading the
/// current scene again. A refused build (its message in ".content-error") is shown and logged, and the game goes on
/// with what it had.
/// </summary>
public sealed class ContentReloader : IPlayerLoopSystem, IDisposable
{
    public const string StampFile = ".content-stamp";
    public const string ErrorFile = ".content-error";
    public const string ReloadFunction = "OnContentReload";
    public const string ReloadedLine = "content reloaded: ";

    private readonly string _root;
    private readonly FileSystemWatcher _watcher;
    private readonly ContentErrorBanner _banner = new();
    private ContentSnapshot _snapshot;
    private volatile bool _changed;
    private string _shownError;
    private LuaFunction _scriptReloader;

    private ContentReloader(string root)
    {
        _root = root;
        _snapshot = ContentSnapshot.Read();
        _watcher = new FileSystemWatcher(root) { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Deleted += OnFileEvent;
        _watcher.Renamed += OnFileEvent;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Watches the world's shipped folder from the next frame on; disposing stops it.</summary>
    public static ContentReloader Watch(EngineWorld world)
    {
        var reloader = new ContentReloader(world.App.StreamingAssetsPath);
        world.Loop.AddSystem(PlayerLoopStage.Input, reloader);
        LogUtil.Log($"content: watching {reloader._root} for new builds");
        return reloader;
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        if (e.Name is StampFile or ErrorFile) _changed = true;
    }

    public void Run(EngineWorld world, float deltaTime)
    {
        if (!_changed) return;
        _changed = false;
        var error = ReadError();
        if (error != null)
        {
            if (error != _shownError) ShowError(error);
            return;
        }
        if (_shownError != null)
        {
            _shownError = null;
            _banner.Hide();
        }
        var next = ContentSnapshot.Read();
        var changed = _snapshot.ChangedIn(next);
        if (changed.Count == 0) return;
        _snapshot = next;
        Reload(world, changed);
    }

    private string ReadError()
    {
        try
        {
            var path = Path.Combine(_root, ErrorFile);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (IOException)
        {
            // Being written: its own event comes when it is complete.
            return _shownError;
        }
    }

    private void ShowError(string error)
    {
        _shownError = error;
        LogUtil.LogError("content: the change was not taken, the game goes on with the last good build: " + error);
        _banner.Show(error);
    }

    private void Reload(EngineWorld world, List<string> changed)
    {
        var bundles = changed.Where(n => n.StartsWith("res/", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        AssetBundleManager.ReopenChanged(bundles);
        ExUIPackage.ReopenChanged(bundles);
        var lua = InstanceManager.Lua.Lua;
        var errors = new List<string>();
        foreach (var script in changed.Where(n => n.StartsWith("Lua/", StringComparison.Ordinal) && n.EndsWith(".lua", StringComparison.Ordinal)))
        {
            _scriptReloader ??= ScriptReload.Make(lua);
            if (ScriptReload.Run(lua, _scriptReloader, script) is { } error) errors.Add($"{script}: {error}");
        }
        // A script that fails as it runs again keeps its old version; the screen is left as it is.
        if (errors.Count > 0)
        {
            ShowError(string.Join("\n", errors));
            return;
        }
        LogUtil.Log(ReloadedLine + string.Join(", ", changed));
        Rebuild(world, lua, changed);
    }

    /// <summary>The scripts rebuild their screen when they know how; otherwise the current scene loads again.</summary>
    private static void Rebuild(EngineWorld world, LuaState lua, List<string> changed)
    {
        if (lua.DoString($"return type({ReloadFunction}) == 'function'", "content reload")?[0] is true)
        {
            using var rebuild = lua.GetFunction(ReloadFunction);
            rebuild?.Invoke(new object[] { changed.ToArray() });
            return;
        }
        // Scene 0 starts the game: loading it again would start a second one.
        if (world.ActiveScene.BuildIndex > 0) SceneManager.LoadScene(world.ActiveScene.BuildIndex);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _scriptReloader?.Dispose();
        EngineWorld.Current?.Loop.RemoveSystem(PlayerLoopStage.Input, this);
    }
}
