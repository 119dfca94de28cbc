/*
 * Turns the outcomes of the resource comparison and download into analytics events: each public
 * method only chooses its key/value pairs, the event type last, and the private Commit passes them
 * to the analysis object from SDKCenter.
 */
namespace TarnCore;

/// <summary>The analytics records of the hot update: named values set in order, then committed as one event (main thread).</summary>
internal static class UpdateAnalytics
{
    private const string CommitType = "AnalysisParamCommitType";

    public static void CompareError(string error) =>
        Commit(("AnalysisParamResCompareError", error), (CommitType, "AnalysisTypeGameResCompareError"));

    public static void CompareSuccess() => Commit((CommitType, "AnalysisTypeGameResCompareSuccess"));

    public static void DownloadBegin(string baseUrl) =>
        Commit(("AnalysisParamResDownloadUrl", baseUrl), (CommitType, "AnalysisTypeGameResDownloadBegin"));

    /// <summary>
    /// The detail is a fixed text, so the event tells neither which file failed nor why.
    /// </summary>
    public static void DownloadError() =>
        Commit(("AnalysisParamResDownloadError", "download_file_error"), (CommitType, "AnalysisTypeGameResDownloadError"));

    public static void DownloadSuccess() => Commit((CommitType, "AnalysisTypeGameResDownloadSuccess"));

    /// <summary>
    /// CompareError("x"), for example, makes two SetOtherInfo calls, error then type, before the
    /// single Commit.
    /// </summary>
    private static void Commit(params (string Key, string Value)[] values)
    {
        var analysis = SDKCenter.GetGameAnalysis();
        foreach (var (key, value) in values) analysis.SetOtherInfo(key, value);
        analysis.Commit();
    }
}
