/*
 * Checks that a running game picks up rebuilt scripts, materials, textures and UI packages, and
 * keeps its old scripts when a change cannot be taken. Each test writes sources under Src, builds
 * them into Out, starts a game on Out and only then attaches a ContentReloader, so the reloader
 * starts from a good build. It then edits a source, builds again and steps frames until the
 * expected log line appears. The script tests build in this process through BuildFirst and
 * BuildOnce; the asset test runs the builder as a separate process. Results are read back through
 * Lua calls or fresh resource loads.
 */
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.boot;

/// <summary>
/// A running game takes in what a watching build copies into its content folder: the real builder writes the
/// folder, the real script state runs the changed scripts, and a refused build leaves the game as it was.
/// </summary>
public sealed class ContentReloaderTests : IDisposable
{
    /// <summary>
    /// Next adds the module's step to its argument, so Count(1) gives 2 with this text; the tests
    /// replace "step = 1" to change that answer.
    /// </summary>
    private const string Counter = """
        local Counter = { step = 1 }
        function Counter.Next(n) return n + Counter.step end
        return Counter
        """;

    /// <summary>
    /// The module table is held in a local, so Count sees a new step only if the reload writes into
    /// that same table. reloads gets one entry per OnContentReload call, the changed files joined
    /// by commas.
    /// </summary>
    private const string MainScript = """
        local Counter = require "Counter"
        reloads = {}
        function Main() end
        function Count(n) return Counter.Next(n) end
        function OnContentReload(changed) reloads[#reloads + 1] = table.concat(changed, ",") end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-reload-").FullName;
    private string Src => Path.Combine(_root, "src");
    private string Out => Path.Combine(_root, "StreamingAssets");

    private ContentWatch _watch;

    /// <summary>
    /// The watch is disposed before the folders it works on are deleted. It is null in the test
    /// that starts the builder as a process of its own.
    /// </summary>
    public void Dispose()
    {
        _watch?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string rel, string text)
    {
        var path = Path.Combine(Src, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteTexture(string rel, int size)
    {
        var path = Path.Combine(Src, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes per pixel, so 256 bytes for size 8; the tests look only at the texture's
        // width.
        File.WriteAllBytes(path, PngWriter.Encode(size, size, new byte[size * size * 4]));
    }

    /// <summary>Frames until the log has <paramref name="line"/> (the folder's change comes on a watcher thread), 10 ms of real time apart.</summary>
    private static bool RunUntilLogged(EngineHost host, string line, int frames = 200)
    {
        // The search covers the whole log each time, so a line logged before the call also matches
        // and ends the wait after one frame. 200 frames wait about 2 s, 1000 about 10 s.
        for (var i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            if (host.Log.Lines.Any(l => l.Message.Contains(line, StringComparison.Ordinal))) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>The first good build of the two scripts, through the watching build's own path.</summary>
    private ContentWatch BuildFirst()
    {
        Write("lua/Counter.lua", Counter);
        Write("lua/Main.lua", MainScript);
        _watch = new ContentWatch(Src, Out, key: null, log: _ => { });
        Assert.True(_watch.BuildOnce());
        return _watch;
    }

    /// <summary>A world on the built folder with the entry script run, as after the launch.</summary>
    private EngineHost StartGame()
    {
        var host = new EngineHost(new EngineOptions { StreamingAssetsPath = Out, PersistentDataPath = Path.Combine(_root, "data") });
        ResourceLoad.InitResourceLoad();
        // Running the file only defines its globals; the function Main is not called here. The
        // caller owns the returned host and disposes it.
        InstanceManager.Lua.Lua.DoFile("Main");
        return host;
    }

    [Fact]
    public void A_changed_module_runs_again_into_the_table_its_users_hold_and_the_scripts_rebuild_their_screen()
    {
        var watch = BuildFirst();
        using var host = StartGame();
        var lua = InstanceManager.Lua.Lua;
        Assert.Equal(2L, lua.DoString("return Count(1)")[0]);
        using var reloader = ContentReloader.Watch(host.World);

        // Only Counter.lua changes, so it must be the only name in reloads[1], and Count(1)
        // becomes 1 + 10 = 11.
        Write("lua/Counter.lua", Counter.Replace("step = 1", "step = 10"));
        Assert.True(watch.BuildOnce());

        Assert.True(RunUntilLogged(host, ContentReloader.ReloadedLine + "Lua/Counter.lua"));
        Assert.Equal(new object[] { 11L, "Lua/Counter.lua" }, lua.DoString("return Count(1), reloads[1]"));
    }

    /// <summary>
    /// Bundles are loaded back by the builder in a world of its own, so this build runs as ./tarn run --watch runs it:
    /// the builder's own process, watching, beside the game.
    /// </summary>
    [Fact]
    public void A_changed_asset_and_a_changed_ui_package_are_opened_again_with_their_new_contents()
    {
        Write("lua/Main.lua", "function Main() end");
        Write("assets/Materials/Block.mat.json", """{ "color": [1, 0, 0, 1] }""");
        Write("assets/Materials/Wall.mat.json", """{ "color": [1, 1, 1, 1], "texture": "assets/runresource/assetbundle/textures/brick.png" }""");
        WriteTexture("assets/Textures/Brick.png", 8);
        Write("ui/Card/package.json", """{ "id": "cd00", "name": "Card", "atlases": [], "items": [ { "id": "c0", "name": "Front", "type": "component" } ] }""");
        // The builder's output arrives on another thread than the test's, so the lines pass
        // through a thread-safe collection.
        var builderLines = new System.Collections.Concurrent.BlockingCollection<string>();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tarn.ContentBuilder.dll"), "--src", Src, "--out", Out, "--watch" }) psi.ArgumentList.Add(a);
        using var builder = System.Diagnostics.Process.Start(psi)!;
        builder.OutputDataReceived += (_, e) => { if (e.Data != null) builderLines.Add(e.Data); };
        builder.BeginOutputReadLine();
        try
        {
            // The game reads the built folder as it starts, so the first build has to be finished
            // by then.
            Assert.True(WaitForLine(builderLines, "changed files into"), "the watching build did not build");
            using var host = StartGame();
            // The state before the change, a red block and no "Back" in the package, shows that
            // the later results come from the reload.
            Assert.Equal(1f, ResourceLoad.LoadMaterial("Materials/Block").Color.R);
            ExUIPackage.LoadPackage("Card");
            Assert.Null(UiPackage.GetByName("Card").GetItem("Back"));
            using var reloader = ContentReloader.Watch(host.World);

            Write("assets/Materials/Block.mat.json", """{ "color": [0, 0, 1, 1] }""");
            Write("ui/Card/package.json", """{ "id": "cd00", "name": "Card", "atlases": [], "items": [ { "id": "c0", "name": "Front", "type": "component" }, { "id": "c1", "name": "Back", "type": "component" } ] }""");

            Assert.True(RunUntilLogged(host, ContentReloader.ReloadedLine, frames: 1000));
            var line = host.Log.Lines.Last(l => l.Message.StartsWith(ContentReloader.ReloadedLine, StringComparison.Ordinal)).Message;
            Assert.Contains("res/assetbundle_materials.bundle", line);
            Assert.Contains("res/assetbundle_ui_card.bundle", line);
            var material = ResourceLoad.LoadMaterial("Materials/Block");
            Assert.Equal((0f, 1f), (material.Color.R, material.Color.B));
            Assert.NotNull(UiPackage.GetByName("Card").GetItem("Back"));

            // A texture alone: the unchanged bundle whose material holds it is opened again too, so the material has the new one.
            Assert.Equal(8, ResourceLoad.LoadMaterial("Materials/Wall").MainTexture.Width);
            WriteTexture("assets/Textures/Brick.png", 16);
            // The first change has already logged ReloadedLine, so the wait needs the bundle's
            // name after it to recognise the second reload.
            Assert.True(RunUntilLogged(host, ContentReloader.ReloadedLine + "res/assetbundle_textures.bundle", frames: 1000));
            Assert.Equal(16, ResourceLoad.LoadMaterial("Materials/Wall").MainTexture.Width);
        }
        finally
        {
            // Stopped as ./tarn run stops it, so it takes its staging folder with it.
            using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", builder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!builder.WaitForExit(10_000)) builder.Kill();
        }
    }

    private static bool WaitForLine(System.Collections.Concurrent.BlockingCollection<string> lines, string text)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each try waits at most 100 ms, so the 60 s limit is checked even when no output comes.
        // Lines without the text are taken out and dropped.
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
            if (lines.TryTake(out var line, 100) && line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void A_refused_build_is_shown_and_the_game_goes_on_with_the_last_good_one_until_a_good_build_comes()
    {
        var watch = BuildFirst();
        var goodCounter = File.ReadAllText(Path.Combine(Out, "pkg", "Lua", "Counter.lua"));
        using var host = StartGame();
        var lua = InstanceManager.Lua.Lua;
        using var reloader = ContentReloader.Watch(host.World);

        // Leaves the field without a value, a syntax error in the script's first line, so the
        // build itself refuses it.
        Write("lua/Counter.lua", Counter.Replace("step = 1", "step = "));
        Assert.False(watch.BuildOnce());

        Assert.True(RunUntilLogged(host, "content: the change was not taken"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Counter.lua:1: unexpected symbol", StringComparison.Ordinal));
        // Neither the built file nor the running script has changed: Count(1) is still 1 + 1 = 2.
        Assert.Equal(goodCounter, File.ReadAllText(Path.Combine(Out, "pkg", "Lua", "Counter.lua")));
        Assert.Equal(2L, lua.DoString("return Count(1)")[0]);

        // With the error gone the same reloader must take the next build, and Count(1) becomes 1 +
        // 5 = 6.
        Write("lua/Counter.lua", Counter.Replace("step = 1", "step = 5"));
        Assert.True(watch.BuildOnce());
        Assert.False(File.Exists(Path.Combine(Out, ContentReloader.ErrorFile)));
        Assert.True(RunUntilLogged(host, ContentReloader.ReloadedLine));
        Assert.Equal(6L, lua.DoString("return Count(1)")[0]);
    }

    [Fact]
    public void A_script_that_fails_as_it_runs_again_keeps_its_old_version()
    {
        var watch = BuildFirst();
        using var host = StartGame();
        var lua = InstanceManager.Lua.Lua;
        using var reloader = ContentReloader.Watch(host.World);

        // This text is valid Lua, so the build accepts it; the error arises only when the game
        // runs the script again.
        Write("lua/Counter.lua", "error('the counter is not ready')\n" + Counter);
        Assert.True(watch.BuildOnce());

        Assert.True(RunUntilLogged(host, "content: the change was not taken"));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("Lua/Counter.lua: ", StringComparison.Ordinal) && l.Message.Contains("the counter is not ready", StringComparison.Ordinal));
        // The old module still answers 1 + 1 = 2, and #reloads is 0 because OnContentReload is not
        // called for a change that was not taken.
        Assert.Equal(new object[] { 2L, 0L }, lua.DoString("return Count(1), #reloads"));
    }
}
