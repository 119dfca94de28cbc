/*
 * Checks how an AI file's text becomes the runner's list of steps. The file is JSON with an
 * aiItems array, and each entry's aiJson is a string that holds JSON again, so errors can occur at
 * two levels. A bad entry costs only itself and one warning; a file that cannot be read as a whole
 * adds no steps and gives one warning. The helpers build such texts, ParseAIData reads them on the
 * AiStage's runner, and the cases compare the resulting steps and the logged warnings.
 */
using System.Numerics;
using System.Text.Json;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleAIParserTests : IDisposable
{
    private const string Source = "Config/Battle/AI/guard.json";

    private readonly AiStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Serializing the inner text quotes and escapes it, which gives the string-inside-JSON form
    /// the parser expects. Passing it in raw would make aiJson an object, one of the damaged forms
    /// below.
    /// </summary>
    private static string Entry(int aiType, string aiJson) =>
        "{\"uId\":7,\"aiType\":" + aiType + ",\"aiJson\":" + JsonSerializer.Serialize(aiJson) + "}";

    /// <summary>
    /// Formatted with the invariant culture, because a decimal comma such as 0,25 would break the
    /// JSON on some machines.
    /// </summary>
    private static string Delay(float seconds) => Entry(4, "{\"delay\":" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");

    private static string AiFile(params string[] entries) => "{\"aiItems\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// Reads the runner's own list, so it shows steps from earlier calls as well as those just
    /// parsed.
    /// </summary>
    private List<BattleAI> Steps => _stage.Runner._aiList;

    /// <summary>
    /// Ties each aiType number to its step class: 0 dodge, 1 flash, 2 move, 4 delay, 5 tree. Enum
    /// fields are numbers too, here dodgeType 2 for Right and easeType 27 for BackInOut. The tree's
    /// showEffect has no counterpart in the step and must pass without a warning.
    /// </summary>
    [Fact]
    public void Every_kind_is_built_from_its_record_in_file_order()
    {
        _stage.Runner.ParseAIData(AiFile(
            Entry(0, "{\"standTime\":1.5,\"dodgeTime\":0.5,\"leftRightTime\":0.25,\"dodgeType\":2}"),
            Entry(1, "{\"center\":{\"x\":9,\"y\":9,\"z\":9},\"flashVecList\":[{\"x\":1,\"y\":2,\"z\":3}],\"spaceTime\":2,\"runTime\":0.5,\"hideEffect\":\"a\",\"showEffect\":\"b\"}"),
            Entry(2, "{\"moveList\":[{\"x\":4,\"y\":0,\"z\":-4},{\"x\":0,\"y\":1,\"z\":0}],\"spaceTime\":0.75,\"runTime\":3,\"easeType\":27}"),
            Entry(4, "{\"delay\":2.5}"),
            Entry(5, "{\"jumpTime\":1.25,\"treeTime\":4,\"showEffect\":\"ignored\"}")), Source);

        Assert.Collection(Steps,
            s =>
            {
                var dodge = Assert.IsType<BattleDodgeAI>(s);
                Assert.Equal((1.5f, 0.5f, 0.25f, DodgeType.Right), (dodge._standTime, dodge._dodgeTime, dodge._leftRightTime, dodge._dodgeType));
            },
            s =>
            {
                var flash = Assert.IsType<BattleFlashAI>(s);
                Assert.Equal(new[] { new Vector3(1, 2, 3) }, flash._flashVecList);
                Assert.Equal((2f, 0.5f, "a", "b"), (flash._spaceTime, flash._runTime, flash._hideEffect, flash._showEffect));
            },
            s =>
            {
                var move = Assert.IsType<BattleMoveAI>(s);
                Assert.Equal(new[] { new Vector3(4, 0, -4), new Vector3(0, 1, 0) }, move._moveVecList);
                Assert.Equal((0.75f, 3f, Tarn.UI.EaseType.BackInOut), (move._spaceTime, move._runTime, move._easeType));
            },
            s => Assert.Equal(2.5f, Assert.IsType<BattleDelayAI>(s)._delay),
            s =>
            {
                var tree = Assert.IsType<BattleTreeAI>(s);
                Assert.Equal((1.25f, 4f), (tree._jumpTime, tree._treeTime));
            });
        Assert.Equal(0, _stage.AllWarnings);
    }

    /// <summary>
    /// Writes with FieldJson twice, first each record into aiJson and then the whole file, so the
    /// two levels must match what the parser reads. Three entries give two steps, since the Start
    /// entry adds none.
    /// </summary>
    [Fact]
    public void A_file_written_from_the_records_reads_back()
    {
        var file = new BattleAIData();
        file.aiItems.Add(new BattleAIItem
        {
            uId = 1, aiType = AIType.Move,
            aiJson = FieldJson.ToJson(new MoveAIData { moveList = { new Vector3(1, 2, 3) }, runTime = 2f, easeType = 9 }),
        });
        file.aiItems.Add(new BattleAIItem { uId = 2, aiType = AIType.Dodge, aiJson = FieldJson.ToJson(new DodgeAIData { dodgeType = DodgeType.Random }) });
        file.aiItems.Add(new BattleAIItem { uId = 3, aiType = AIType.Start, aiJson = FieldJson.ToJson(new StartAIData()) });

        _stage.Runner.ParseAIData(FieldJson.ToJson(file), Source);

        Assert.Collection(Steps,
            s =>
            {
                var move = Assert.IsType<BattleMoveAI>(s);
                Assert.Equal(new[] { new Vector3(1, 2, 3) }, move._moveVecList);
                Assert.Equal((2f, Tarn.UI.EaseType.CubicInOut), (move._runTime, move._easeType));
            },
            s => Assert.Equal(DodgeType.Random, Assert.IsType<BattleDodgeAI>(s)._dodgeType));
        Assert.Equal(0, _stage.AllWarnings);
    }

    /// <summary>
    /// The entry lacks uId and each move field, and has an unknown key at both levels. The step
    /// then gets an empty list, zero times and Linear easing.
    /// </summary>
    [Fact]
    public void Absent_keys_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        _stage.Runner.ParseAIData(AiFile("{\"aiType\":2,\"aiJson\":\"{\\\"speed\\\":3}\",\"extra\":true}"), Source);

        var move = Assert.IsType<BattleMoveAI>(Assert.Single(Steps));
        Assert.Empty(move._moveVecList);
        Assert.Equal((0f, 0f, Tarn.UI.EaseType.Linear), (move._spaceTime, move._runTime, move._easeType));
        Assert.Equal(0, _stage.AllWarnings);
    }

    [Fact]
    public void Start_entries_are_skipped_silently_and_unknown_kinds_with_a_warning()
    {
        _stage.Runner.ParseAIData(AiFile(Delay(1), Entry(3, "{}"), Entry(2, "{}"), Entry(7, "{}"), Delay(2)), Source);

        Assert.Collection(Steps,
            s => Assert.Equal(1f, Assert.IsType<BattleDelayAI>(s)._delay),
            s => Assert.IsType<BattleMoveAI>(s),
            s => Assert.Equal(2f, Assert.IsType<BattleDelayAI>(s)._delay));
        Assert.Equal(1, _stage.AllWarnings);
        // The index counts entries in the file, not steps built: kind 7 stands at 3 although the
        // Start entry before it was dropped.
        Assert.Equal(1, _stage.Warnings("\"" + Source + "\": aiItems[3] skipped: \"aiType\" 7 is not a known step kind"));
    }

    /// <summary>
    /// The rows go from outside in: an entry that is no object, outer fields of the wrong type,
    /// aiJson missing or not a string, inner text that is no object or is cut off, inner fields of
    /// the wrong type, and last, unknown kinds. Negative kinds are refused like those that are too
    /// large.
    /// </summary>
    [Theory]
    [InlineData("\"a string\"")]
    [InlineData("null")]
    [InlineData("{\"uId\":\"seven\",\"aiType\":4,\"aiJson\":\"{}\"}")]
    [InlineData("{\"aiType\":\"delay\",\"aiJson\":\"{}\"}")]
    [InlineData("{\"aiType\":4,\"aiJson\":{\"delay\":1}}")]
    [InlineData("{\"aiType\":4}")]
    [InlineData("{\"aiType\":4,\"aiJson\":\"[1,2]\"}")]
    [InlineData("{\"aiType\":4,\"aiJson\":\"12\"}")]
    [InlineData("{\"aiType\":4,\"aiJson\":\"{\\\"delay\\\":\"}")]
    [InlineData("{\"aiType\":4,\"aiJson\":\"{\\\"delay\\\":\\\"soon\\\"}\"}")]
    [InlineData("{\"aiType\":0,\"aiJson\":\"{\\\"dodgeType\\\":\\\"left\\\"}\"}")]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"moveList\\\":5}\"}")]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"moveList\\\":[{\\\"x\\\":\\\"far\\\"}]}\"}")]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"moveList\\\":[null]}\"}")]
    [InlineData("{\"aiType\":1,\"aiJson\":\"{\\\"flashVecList\\\":[[1,2,3]]}\"}")]
    [InlineData("{\"aiType\":5,\"aiJson\":\"{\\\"jumpTime\\\":{}}\"}")]
    [InlineData("{\"aiType\":99,\"aiJson\":\"{}\"}")]
    [InlineData("{\"aiType\":-1,\"aiJson\":\"{}\"}")]
    public void A_damaged_entry_is_skipped_with_one_warning_and_the_rest_stands(string damagedEntry)
    {
        _stage.Runner.ParseAIData(AiFile(Delay(0.25f), damagedEntry, Delay(0.75f)), Source);

        // The delays around the entry show that both neighbours survive in order. 0.25 and 0.75
        // are exact in binary, so they can be compared without a tolerance.
        Assert.Equal(new[] { 0.25f, 0.75f }, Steps.Select(s => Assert.IsType<BattleDelayAI>(s)._delay));
        Assert.Equal(1, _stage.AllWarnings);
        Assert.Equal(1, _stage.Warnings("AI file \"" + Source + "\": aiItems[1] skipped: "));
    }

    /// <summary>
    /// These entries are well-formed JSON, so only the value check can refuse them. The whole entry
    /// is dropped instead of the value being clamped: a standTime of 601 misses the limit of 600 by
    /// one and yields no step. The 1e308 is a valid double but too large for a float.
    /// </summary>
    [Theory]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"easeType\\\":99999}\"}", "\"easeType\" 99999 is not a known ease")]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"moveList\\\":[{\\\"x\\\":1e308,\\\"y\\\":0,\\\"z\\\":0}]}\"}", "\"moveList[0]\" ")]
    [InlineData("{\"aiType\":2,\"aiJson\":\"{\\\"runTime\\\":1e30}\"}", "\"runTime\" 1E+30 is not a time of 0 to 600 s")]
    [InlineData("{\"aiType\":4,\"aiJson\":\"{\\\"delay\\\":-2}\"}", "\"delay\" -2 is not a time of 0 to 600 s")]
    [InlineData("{\"aiType\":0,\"aiJson\":\"{\\\"dodgeType\\\":42}\"}", "\"dodgeType\" 42 is not a known dodge")]
    [InlineData("{\"aiType\":0,\"aiJson\":\"{\\\"standTime\\\":601}\"}", "\"standTime\" 601 is not a time of 0 to 600 s")]
    [InlineData("{\"aiType\":1,\"aiJson\":\"{\\\"center\\\":{\\\"x\\\":0,\\\"y\\\":-5000,\\\"z\\\":0}}\"}", "\"center\" ")]
    [InlineData("{\"aiType\":5,\"aiJson\":\"{\\\"treeTime\\\":1e30}\"}", "\"treeTime\" 1E+30 is not a time")]
    public void An_entry_with_a_value_out_of_range_is_skipped_naming_the_value(string entry, string problem)
    {
        _stage.Runner.ParseAIData(AiFile(Delay(0.25f), entry, Delay(0.75f)), Source);

        Assert.Equal(new[] { 0.25f, 0.75f }, Steps.Select(s => Assert.IsType<BattleDelayAI>(s)._delay));
        Assert.Equal(1, _stage.AllWarnings);
        // Each expected text is only the start of the problem, so the wording after it may change,
        // but the field's name must come first.
        Assert.Equal(1, _stage.Warnings("AI file \"" + Source + "\": aiItems[1] skipped: " + problem));
    }

    /// <summary>
    /// Covers missing text, broken JSON, a root that is no object and an aiItems that is no array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("{\"aiItems\":[")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"aiItems\":{}}")]
    [InlineData("{\"aiItems\":\"none\"}")]
    public void A_wholly_invalid_file_gives_one_warning_and_no_steps(string text)
    {
        // Added beforehand to show that a failed parse leaves the existing steps alone and does
        // not clear the list.
        var earlier = _stage.Add(new BattleStartAI());

        _stage.Runner.ParseAIData(text, Source);

        Assert.Same(earlier, Assert.Single(Steps));
        Assert.Equal(1, _stage.AllWarnings);
        Assert.Equal(1, _stage.Warnings("AI file \"" + Source + "\" gives no steps: "));
    }

    /// <summary>
    /// A missing or null aiItems counts as empty, unlike one of the wrong type, which gives a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"aiItems\":[]}")]
    [InlineData("{\"aiItems\":null}")]
    public void A_file_without_entries_is_an_empty_sequence_without_a_warning(string text)
    {
        _stage.Runner.ParseAIData(text, Source);
        // The runner is switched on, so these frames also show that it copes with an empty list.
        _stage.Frames(3);

        Assert.Empty(Steps);
        Assert.Null(_stage.Runner.GetActiveAI());
        Assert.Equal(0, _stage.AllWarnings);
    }

    /// <summary>
    /// The fallback is the name of the game object that carries the runner, which AiStage calls
    /// "target".
    /// </summary>
    [Fact]
    public void Without_a_source_name_the_warning_names_the_target()
    {
        _stage.Runner.ParseAIData("{");

        Assert.Equal(1, _stage.Warnings("AI file \"target\" gives no steps: it is not valid JSON"));
    }

    /// <summary>
    /// Running a frame with repeat set gives the runner some state first. The second parse must
    /// only append: index, repeat and run flag stay as they were.
    /// </summary>
    [Fact]
    public void Parsing_twice_appends_the_second_file_after_the_first()
    {
        _stage.Runner.SetRepeat(true);
        _stage.Frames(1);
        _stage.Runner.ParseAIData(AiFile(Delay(1)), "first");
        _stage.Runner.ParseAIData(AiFile(Entry(2, "{}"), Delay(2)), "second");

        Assert.Collection(Steps,
            s => Assert.Equal(1f, Assert.IsType<BattleDelayAI>(s)._delay),
            s => Assert.IsType<BattleMoveAI>(s),
            s => Assert.Equal(2f, Assert.IsType<BattleDelayAI>(s)._delay));
        Assert.Equal((0, true, true), (_stage.Runner._aiIndex, _stage.Runner._repeat, _stage.Runner._bRun));
    }

    [Theory]
    [InlineData("ai_patrol.json", new[] { typeof(BattleMoveAI), typeof(BattleDodgeAI), typeof(BattleDelayAI) })]
    [InlineData("ai_flash.json", new[] { typeof(BattleFlashAI), typeof(BattleDelayAI) })]
    [InlineData("ai_tree.json", new[] { typeof(BattleDodgeAI), typeof(BattleTreeAI) })]
    public void The_sample_files_read_cleanly(string file, Type[] kinds)
    {
        // Looks beside the test assembly, so the sample files must be copied to the output folder,
        // whatever the working directory.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "battle", "targets", "data", file));

        _stage.Runner.ParseAIData(text, file);

        // Compares exact types in order, so a sample entry that was skipped or changed its kind
        // shows up here.
        Assert.Equal(kinds, Steps.Select(s => s.GetType()));
        Assert.Equal(0, _stage.AllWarnings);
    }
}
