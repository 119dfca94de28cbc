/*
 * Checks that analytics values end up as JSON lines in the data folder. Values set with
 * SetOtherInfo gather until Commit appends them as one line and clears them. No callback is
 * involved, so the file is read straight after the commits.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class GameAnalysisTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_commit_appends_the_values_set_since_the_last_one_as_a_json_line()
    {
        var file = Qelcore.DataFile("analytics.jsonl");
        // Other tests of this process append to the same file, so the lines already there are
        // counted and skipped.
        var before = File.Exists(file) ? File.ReadAllLines(file).Length : 0;
        var analysis = SDKCenter.GetGameAnalysis();
        analysis.Prepare();

        analysis.SetOtherInfo("AnalysisParamResCompareError", "error: \"time out\"\n");
        analysis.SetOtherInfo("AnalysisParamCommitType", "AnalysisTypeGameResCompareError");
        Assert.Equal("AnalysisTypeGameResCompareError", analysis.GetOtherInfo("AnalysisParamCommitType"));
        analysis.Commit();
        // With nothing set since the last commit, a line is still written, with an empty values
        // object.
        analysis.Commit();

        var lines = File.ReadAllLines(file).Skip(before).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal(2, lines.Length);
        var values = lines[0]["values"]!.AsObject();
        Assert.Equal(new[] { "AnalysisParamResCompareError", "AnalysisParamCommitType" }, values.Select(p => p.Key));
        // The line break inside the value must be escaped in the file, or this record would spread
        // over two lines and break the parsing.
        Assert.Equal("error: \"time out\"\n", (string)values["AnalysisParamResCompareError"]);
        Assert.Empty(lines[1]["values"]!.AsObject());
        Assert.Null(analysis.GetOtherInfo("AnalysisParamCommitType"));
    }
}
