namespace TarnCore;

/// <summary>The analytics records of the hot update: named values set in order, then committed as one event.</summary>
internal static class UpdateAnalytics
{
    private const string CommitType = "AnalysisParamCommitType";

    /// <summary>
    /// Receives each record. Until the platform services are wired in, records go nowhere; wiring them means
    /// setting each value on the analytics bridge and committing.
    /// </summary>
    internal static Action<(string Key, string Value)[]> Sink { get; set; } = static _ => { };

    public static void CompareError(string error) =>
        Sink([("AnalysisParamResCompareError", error), (CommitType, "AnalysisTypeGameResCompareError")]);

    public static void CompareSuccess() => Sink([(CommitType, "AnalysisTypeGameResCompareSuccess")]);

    public static void DownloadBegin(string baseUrl) =>
        Sink([("AnalysisParamResDownloadUrl", baseUrl), (CommitType, "AnalysisTypeGameResDownloadBegin")]);

    public static void DownloadError() =>
        Sink([("AnalysisParamResDownloadError", "download_file_error"), (CommitType, "AnalysisTypeGameResDownloadError")]);

    public static void DownloadSuccess() => Sink([(CommitType, "AnalysisTypeGameResDownloadSuccess")]);
}
