using TarnCore;

namespace Tarn.Game.Tests.update;

public sealed class UpdateAnalyticsTests : IDisposable
{
    private readonly List<(string Key, string Value)[]> _records = new();

    public UpdateAnalyticsTests() => UpdateAnalytics.Sink = _records.Add;

    public void Dispose() => UpdateAnalytics.Sink = static _ => { };

    [Theory]
    [InlineData("CompareError", "AnalysisParamResCompareError=error: time out", "AnalysisParamCommitType=AnalysisTypeGameResCompareError")]
    [InlineData("CompareSuccess", "AnalysisParamCommitType=AnalysisTypeGameResCompareSuccess")]
    [InlineData("DownloadBegin", "AnalysisParamResDownloadUrl=http://127.0.0.1:8000/", "AnalysisParamCommitType=AnalysisTypeGameResDownloadBegin")]
    [InlineData("DownloadError", "AnalysisParamResDownloadError=download_file_error", "AnalysisParamCommitType=AnalysisTypeGameResDownloadError")]
    [InlineData("DownloadSuccess", "AnalysisParamCommitType=AnalysisTypeGameResDownloadSuccess")]
    public void Each_record_sets_its_values_in_order_and_commits_once(string record, params string[] values)
    {
        Action send = record switch
        {
            "CompareError" => () => UpdateAnalytics.CompareError("error: time out"),
            "CompareSuccess" => UpdateAnalytics.CompareSuccess,
            "DownloadBegin" => () => UpdateAnalytics.DownloadBegin("http://127.0.0.1:8000/"),
            "DownloadError" => UpdateAnalytics.DownloadError,
            _ => UpdateAnalytics.DownloadSuccess,
        };
        send();
        Assert.Equal(values, Assert.Single(_records).Select(v => v.Key + "=" + v.Value));
    }
}
