/*
 * Drives the start-up component from StartGame to the scripts' LaunchOk on small built content,
 * and observes it through the log, the screen and the files on disk. Build fills the source, boots
 * the host and initialises resources and views; after StartGame the flow moves on as the host runs
 * frames. Tests of a later run dispose the host, create another over the same data folder and
 * repeat both initialisations before they start again. Failure tests wait for the message window
 * and use its buttons.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The start-up flow with updates off, as shipped: extraction on the first run, then the launch steps.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private const string App = """{ "appVersion": "1.0", "curLevel": 10, "curLanguage": 1 }""";

    /// <summary>
    /// Each function logs a line, and the tests use these lines as markers of how far the flow has
    /// come. One test replaces the text "return 7", so it has to stay as written.
    /// </summary>
    private const string SevenSteps = """
        function Main() TarnCore.LogUtil.Log("Main") end
        function GetLaunchStepCount() return 7 end
        function DoLaunchStep(i) TarnCore.LogUtil.Log("step " .. i) end
        function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
        """;

    private readonly BuiltContent _content = new();
    private EngineHost _host;
    private StartupScreen _screen;

    public void Dispose()
    {
        // The host booted by _content is left to _content. A test that restarts puts a host of its
        // own in the field, and that one is disposed here.
        if (_host != _content.Host) _host?.Dispose();
        _content.Dispose();
    }

    private string UpdateDir => Path.Combine(_content.DataDir, GameConst.GameName, "update");

    private string Extracted(int i) => Path.Combine(UpdateDir, "Release", "db", $"t{i}.db");

    /// <summary>
    /// Built from data/t{i}.sql, which Build writes; the flow copies it to Extracted(i).
    /// </summary>
    private string Packaged(int i) => Path.Combine(_content.StreamingAssets, "pkg", "Release", "db", $"t{i}.db");

    /// <summary>Builds content with the scripts and <paramref name="dataFiles"/> static data files, and boots a host.</summary>
    private void Build(string main, int dataFiles = 0)
    {
        // Views, scripts and data all go into the source before Boot, which makes the content the
        // host runs on.
        StartupViews.AddTo(_content.Source);
        _content.File("app.json", App).File("lua/Main.lua", main);
        for (var i = 0; i < dataFiles; i++) _content.File($"data/t{i}.sql", $"CREATE TABLE t(v INTEGER); INSERT INTO t VALUES ({i});");
        _host = _content.Boot();
        ResourceLoad.InitResourceLoad();
        StartupViews.Init();
        _screen = new StartupScreen(_host);
    }

    private static void StartGame() => new GameObject("GameMain").AddComponent<DownloadView>().StartGame();

    /// <summary>
    /// Matches a whole message, unlike the Contains and Count of the log, which the tests use for
    /// parts of a line. It reads the current host's log, so lines from before a restart do not
    /// count.
    /// </summary>
    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    [Fact]
    public void The_first_run_extracts_one_file_per_frame_and_stores_the_release_flag_before_the_check()
    {
        Build(SevenSteps, dataFiles: 3);

        StartGame();
        var frames = new List<(int progress, int extracted, bool released)>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Recorded before the step, so the first row shows what StartGame did by itself: one
            // file is already there before any frame has run.
            frames.Add((StartupScreen.Progress, Enumerable.Range(0, 3).Count(i => File.Exists(Extracted(i))), StoredReleaseFlag()));
            _host.Step();
        }

        // The bar trails the files: with three of them it shows 0, 33 and 66 while one, two and
        // three exist. The flag is stored one frame after the last file, so an interruption before
        // that leaves the extraction marked as unfinished.
        Assert.Equal([(0, 1, false), (33, 2, false), (66, 3, false), (66, 3, true)], frames);
        Assert.False(Logged("Main"));
        for (var i = 0; i < 3; i++) Assert.Equal(File.ReadAllBytes(Packaged(i)), File.ReadAllBytes(Extracted(i)));
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
    }

    [Fact]
    public void A_later_run_extracts_nothing_and_launches()
    {
        Build(SevenSteps, dataFiles: 1);
        StartGame();
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        // Makes a second extraction visible, since it would bring the file back. The launch must
        // succeed without it.
        File.Delete(Extracted(0));
        _host.Dispose();

        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = _content.DataDir, StreamingAssetsPath = _content.StreamingAssets });
        ResourceLoad.InitResourceLoad();
        StartupViews.Init();
        StartGame();

        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        Assert.False(File.Exists(Extracted(0)));
    }

    /// <summary>
    /// The bar rises by 100 / count in whole numbers: 14 for seven steps, so the fourth shows 56,
    /// and 33 for three. The last step shows 99, not 7 * 14 = 98, and 100 is left for LaunchOk.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 14, 28, 42, 56, 70, 84, 99 })]
    [InlineData(3, new[] { 33, 66, 99 })]
    public void The_launch_steps_run_one_per_frame_behind_the_bar_which_reaches_100_only_after_the_last(int count, int[] shown)
    {
        Build(SevenSteps.Replace("return 7", "return " + count));
        StartGame();
        Assert.True(_host.RunUntil(() => Logged("Main"), 100));

        var frames = new List<(int progress, int steps)>();
        while (!Logged("LaunchOk"))
        {
            _host.Step();
            frames.Add((StartupScreen.Progress, _host.Log.Count("step ")));
        }

        // Gives pairs of bar and steps done, for three steps (33, 1), (66, 2), (99, 3) and then
        // (100, 3) for the frame of LaunchOk.
        var expected = shown.Select((p, i) => (p, i + 1)).Append((100, count));
        // Frames between Main and the first step are dropped, as their number is not part of what
        // is tested.
        Assert.Equal(expected, frames.SkipWhile(f => f.steps == 0));
        Assert.Equal("100%", StartupScreen.Text(StartupScreen.Loading, "m_Text_percent"));
        Assert.True(InstanceManager.Instance.ContainManager(InstanceManager.GameName));
    }

    [Fact]
    public void The_back_key_does_nothing_before_the_launch_and_afterwards_calls_OnBackEvent_once_a_press()
    {
        const string onBack = "function OnBackEvent() TarnCore.LogUtil.Log('back') end";
        Build(SevenSteps + "\n" + onBack, dataFiles: 3);
        StartGame();
        // The handler already exists in the script state while the flow still extracts.
        InstanceManager.Lua.Lua.DoString(onBack);
        _host.Input.Key(KeyCode.Escape).Key(KeyCode.Escape);
        // Four frames stay within the extraction of three files, which the missing "Main" line
        // confirms.
        _host.RunFrames(4);
        Assert.False(Logged("Main"));
        Assert.False(Logged("back"));

        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        // The early presses were discarded, not saved up and delivered after the launch.
        Assert.False(Logged("back"));
        _host.Input.Key(KeyCode.Escape).Key(KeyCode.Escape);
        _host.RunFrames(4);
        // Two presses give two calls although four frames ran, so the handler follows presses and
        // not frames.
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Message == "back"));
    }

    [Fact]
    public void Without_GetLaunchStepCount_no_step_runs_and_LaunchOk_comes_at_once()
    {
        // DoLaunchStep is defined and logs, so a step run by mistake would show.
        Build("""
            function Main() end
            function DoLaunchStep(i) TarnCore.LogUtil.Log("step " .. i) end
            function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
            """);
        StartGame();

        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        // A missing step count is logged and the launch goes on, whereas a missing Main stops it
        // with launch_error.
        Assert.True(Logged("Lua function GetLaunchStepCount does not exist"));
        Assert.False(_host.Log.Contains("step "));
        Assert.Equal(100, StartupScreen.Progress);
    }

    [Fact]
    public void A_missing_packaged_file_stops_the_extraction_and_the_retry_starts_over_at_the_first_file()
    {
        Build(SevenSteps, dataFiles: 3);
        var kept = File.ReadAllBytes(Packaged(1));
        File.Delete(Packaged(1));

        StartGame();
        _host.RunFrames(3);

        var message = StartupScreen.Message;
        Assert.Equal("extract_error:" + DownloadView.ExtractReadError, StartupScreen.Text(message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(message, "Btn_Sure"));
        Assert.Equal(0, message.GetController("Ctrl_ExistError").SelectedIndex);
        // The flag stays unset when the extraction stops half-way, so the stored record does not
        // claim complete data.
        Assert.False(StoredReleaseFlag());
        Assert.False(File.Exists(Extracted(1)));

        File.WriteAllBytes(Packaged(1), kept);
        // The first file had been extracted before the stop. Removing it shows where the retry
        // begins: it comes back if the retry starts at the first file, not at the one that failed.
        File.Delete(Extracted(0));
        _screen.Tap(message, "Btn_Sure");

        Assert.Null(StartupScreen.Message);
        Assert.True(File.Exists(Extracted(0)));
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        Assert.True(File.Exists(Extracted(2)));
        Assert.True(StoredReleaseFlag());
    }

    [Fact]
    public void An_empty_packaged_file_extracts_and_stale_data_beside_the_extracted_files_goes_aside()
    {
        Build(SevenSteps, dataFiles: 2);
        // A file of zero length is accepted and has to arrive empty, without being taken for a
        // damaged database.
        File.WriteAllBytes(Packaged(1), []);
        var stale = Path.Combine(UpdateDir, "Release", "db", "old.db");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        // Written before the flow starts, so it lies in the target folder when the first
        // extraction begins.
        File.WriteAllText(stale, "from an earlier installation");

        StartGame();

        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        Assert.Empty(File.ReadAllBytes(Extracted(1)));
        Assert.True(File.Exists(Extracted(0)));
        Assert.False(File.Exists(stale));
        Assert.Contains(_host.Log.Lines, l => l.Message.StartsWith("tempDir " + Path.Combine(UpdateDir, "Release", "db"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_extracted_database_is_extracted_again_and_a_damaged_packaged_one_stops_with_a_retry()
    {
        Build(SevenSteps, dataFiles: 2);
        StartGame();
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        var sound = File.ReadAllBytes(Extracted(1));
        // Keeps the first half of the file, as an interrupted write might leave it.
        File.WriteAllBytes(Extracted(1), sound[..(sound.Length / 2)]);
        _host.Dispose();

        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = _content.DataDir, StreamingAssetsPath = _content.StreamingAssets });
        ResourceLoad.InitResourceLoad();
        StartupViews.Init();
        _screen = new StartupScreen(_host);
        StartGame();
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        Assert.Equal(sound, File.ReadAllBytes(Extracted(1)));
        // The damage is reported once and repaired from the packaged copy without stopping the
        // launch.
        Assert.Equal(1, _host.Log.Count("Release/db/t1.db is damaged: "));

        // Now the packaged copy itself is torn: nothing to extract it from again.
        File.WriteAllBytes(Packaged(1), sound[..(sound.Length / 2)]);
        // Both copies have to be torn: the extracted one sets off a new extraction, and the
        // packaged one makes it fail.
        File.WriteAllBytes(Extracted(1), sound[..(sound.Length / 2)]);
        _host.Dispose();
        _host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = _content.DataDir, StreamingAssetsPath = _content.StreamingAssets });
        ResourceLoad.InitResourceLoad();
        StartupViews.Init();
        StartGame();
        _host.RunFrames(4);
        Assert.StartsWith("extract_error:Release/db/t1.db is damaged: ", StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.False(Logged("LaunchOk"));
    }

    [Fact]
    public void A_torn_database_read_by_the_scripts_logs_why_its_tables_look_empty()
    {
        Build(SevenSteps, dataFiles: 1);
        var sound = File.ReadAllBytes(Packaged(0));
        var torn = Path.Combine(_content.DataDir, "torn.db");
        // The first 100 bytes of an SQLite file are its header. With them kept and the rest
        // zeroed, the file has its full length and begins like a database, but its contents cannot
        // be read.
        File.WriteAllBytes(torn, [.. sound[..100], .. new byte[sound.Length - 100]]);

        var reader = SQLiteStaticReader.Create(torn);
        Assert.True(reader.OpenTable("t"));
        // The table opens and reports no rows, just as an empty one would, so the log line is the
        // sign that reading failed.
        Assert.Equal(0, reader.GetTableRowCount());
        Assert.Contains(_host.Log.Lines, l => l.Message.StartsWith("SQLite could not ", StringComparison.Ordinal));
        // CheckFile answers with a value for a damaged file and null for a sound one.
        Assert.NotNull(SQLite.CheckFile(torn));
        Assert.Null(SQLite.CheckFile(Packaged(0)));
        reader.Close();
    }

    /// <summary>
    /// The cases fail at different points: while Main runs, on looking up Main, on compiling the
    /// script, and in the second launch step. In the last one DoLaunchStep is on the script's third
    /// line, hence Main.lua:3.
    /// </summary>
    [Theory]
    [InlineData("function Main() local t = nil; return t.x end", "launch_error:Main.lua:1: attempt to index a nil value (local 't')")]
    [InlineData("x = 1", "launch_error:Lua function Main does not exist")]
    [InlineData("function Main( end", "launch_error:Main.lua:1: ")]
    [InlineData("""
        function Main() end
        function GetLaunchStepCount() return 3 end
        function DoLaunchStep(i) TarnCore.LogUtil.Log("step " .. i) if i == 2 then error("step two broke") end end
        function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
        """, "launch_error:Main.lua:3: step two broke")]
    public void A_script_that_fails_the_launch_stops_it_with_the_script_and_line_and_a_retry(string main, string shown)
    {
        Build("function Main() end");
        // Put in past the builder, which refuses a script that does not compile: as a damaged install would hold it.
        File.WriteAllText(Path.Combine(_content.StreamingAssets, "pkg", "Lua", "Main.lua"), main);
        StartGame();
        Assert.True(_host.RunUntil(() => StartupScreen.Message != null, 100));

        // Compared by its beginning, because the compile error goes on with the parser's own
        // wording.
        Assert.StartsWith(shown, StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(StartupScreen.Message, "Btn_Sure"));
        // Tells in the last case that the flow did not go on to step 3 after step 2 had failed.
        Assert.False(_host.Log.Contains("step 3"));
        Assert.False(Logged("LaunchOk"));
        Assert.True(_host.Log.Contains("start-up stopped: launch_error:"));
    }

    [Fact]
    public void A_failed_launch_offers_quit_which_ends_through_the_applications_quit_and_the_scripts_hear_it()
    {
        Build("""
            function Main() end
            function GetLaunchStepCount() return 1 end
            function DoLaunchStep(i) error("no menu") end
            function OnApplicationQuit() TarnCore.LogUtil.Log("scripts saw the quit") end
            """);
        StartGame();
        Assert.True(_host.RunUntil(() => StartupScreen.Message != null, 100));
        Assert.Equal(("retry", "quit"), (StartupScreen.Title(StartupScreen.Message, "Btn_Sure"), StartupScreen.Title(StartupScreen.Message, "Btn_Quit")));

        // The button just requests the quit and closes the message; the scripts hear of it when
        // NotifyQuit runs, which the test calls itself.
        _screen.Tap(StartupScreen.Message, "Btn_Quit");
        Assert.True(_host.World.App.QuitRequested);
        Assert.Null(StartupScreen.Message);
        Assert.False(Logged("scripts saw the quit"));
        _host.World.NotifyQuit();
        Assert.True(Logged("scripts saw the quit"));
        Assert.True(Logged("OnApplicationQuit"));
    }

    [Fact]
    public void The_retry_of_a_failed_launch_runs_it_again()
    {
        // Compiles and runs but defines no Main, so the first launch fails without a script error.
        Build("x = 1");
        StartGame();
        Assert.True(_host.RunUntil(() => StartupScreen.Message != null, 100));

        // Defined in the live script state and not in the file, so the retry succeeds only if it
        // keeps that state. With no GetLaunchStepCount the launch goes straight to LaunchOk.
        InstanceManager.Lua.Lua.DoString("function Main() end function LaunchOk() TarnCore.LogUtil.Log('LaunchOk') end");
        // Main.lua runs again on the retry; it must not take away what is now defined.
        _screen.Tap(StartupScreen.Message, "Btn_Sure");
        Assert.True(_host.RunUntil(() => Logged("LaunchOk"), 100));
        Assert.NotNull(InstanceManager.Lua.Loop);
    }

    /// <summary>The release flag of the application record as stored in the update directory.</summary>
    private bool StoredReleaseFlag()
    {
        // Reads the file and not the record in memory, so it shows what a later start would find;
        // a missing file counts as not released.
        var file = Path.Combine(UpdateDir, PathConst.APP_INFO_FILE_NAME);
        return File.Exists(file) && (bool)JsonNode.Parse(File.ReadAllText(file))!["isReleaseOk"]!;
    }
}
