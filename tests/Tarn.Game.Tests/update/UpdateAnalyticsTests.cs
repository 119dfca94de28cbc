/*
 * Checks that UpdateAnalytics calls land in the analytics library's JSON-lines file as one event
 * apiece, values in order. A test notes the line count, acts, then reads only what was appended
 * past that mark. The static readers also serve the update flow tests, which mark and read the
 * same way.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;
using Tarn.Game.Tests.services;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>
/// Tests in one collection do not run in parallel, so none of them can append a line between the
/// mark and the read.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class UpdateAnalyticsTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    /// <summary>The events the analytics library recorded since <paramref name="mark"/>, as "key=value" lists.</summary>
    public static string[][] EventsSince(int mark) =>
        AnalyticsLines().Skip(mark)
            .Select(line => JsonNode.Parse(line)!["values"]!.AsObject().Select(v => v.Key + "=" + (string)v.Value).ToArray())
            .ToArray();

    public static string[] AnalyticsLines()
    {
        var file = Qelcore.DataFile("analytics.jsonl");
        // A file not yet written counts as zero lines, so a mark taken then is 0.
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    [Theory]
    [InlineData("CompareError", "AnalysisParamResCompareError=error: time out", "AnalysisParamCommitType=AnalysisTypeGameResCompareError")]
    [InlineData("CompareSuccess", "AnalysisParamCommitType=AnalysisTypeGameResCompareSuccess")]
    [InlineData("DownloadBegin", "AnalysisParamResDownloadUrl=http://127.0.0.1:8000/", "AnalysisParamCommitType=AnalysisTypeGameResDownloadBegin")]
    [InlineData("DownloadError", "AnalysisParamResDownloadError=download_file_error", "AnalysisParamCommitType=AnalysisTypeGameResDownloadError")]
    [InlineData("DownloadSuccess", "AnalysisParamCommitType=AnalysisTypeGameResDownloadSuccess")]
    public void Each_record_reaches_the_analytics_library_as_one_event_with_its_values_in_order(string record, params string[] values)
    {
        // The default arm sends DownloadSuccess, so a new record needs an arm of its own here.
        Action send = record switch
        {
            "CompareError" => () => UpdateAnalytics.CompareError("error: time out"),
            "CompareSuccess" => UpdateAnalytics.CompareSuccess,
            "DownloadBegin" => () => UpdateAnalytics.DownloadBegin("http://127.0.0.1:8000/"),
            "DownloadError" => UpdateAnalytics.DownloadError,
            _ => UpdateAnalytics.DownloadSuccess,
        };
        var mark = AnalyticsLines().Length;
        send();
        Assert.Equal(values, Assert.Single(EventsSince(mark)));
    }
}
